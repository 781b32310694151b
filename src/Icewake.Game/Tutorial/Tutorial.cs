using Icewake.Platform.Core;

namespace Icewake.Game.Tutorial;

/// <summary>
/// The in-level tutorial. Its scripts come later; today its presence alone tells the level banner to wait
/// for the tutorial to show it.
/// </summary>
public class Tutorial : Behaviour
{
}
