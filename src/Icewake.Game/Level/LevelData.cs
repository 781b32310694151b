namespace Icewake.Game.Level;

/// <summary>The authored definition of one level: its title and how many targets of each rescue kind it holds.</summary>
public sealed class LevelData : Icewake.Platform.Content.DataAsset
{
    public string Title = "";
    public int mobRescues;
    public int sosRescues;
    public int animalRescues;
}
