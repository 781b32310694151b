using Icewake.Platform.Core;

namespace Icewake.Platform.UI;

internal static class UiElements
{
    /// <summary>The object's layout rectangle, added when the author left it out (every element has one).</summary>
    public static RectTransform RectOf(GameObject gameObject) =>
        gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();
}
