using Icewake.Platform.Content;

namespace Icewake.Game.Level;

/// <summary>The authored definition of one level: its title and how many targets of each rescue kind it holds.</summary>
public sealed class LevelData : Icewake.Platform.Content.DataAsset
{
    public string Title = "";
    [ValueRange(0, 1000)] public int mobRescues;
    [ValueRange(0, 1000)] public int sosRescues;
    [ValueRange(0, 1000)] public int animalRescues;
}
