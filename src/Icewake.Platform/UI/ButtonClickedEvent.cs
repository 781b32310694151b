namespace Icewake.Platform.UI;

/// <summary>What a button does when clicked: the calls bound in the scene file, then listeners added in code.</summary>
public sealed class ButtonClickedEvent
{
    private readonly List<Action> listeners = new();

    public void AddListener(Action listener) => listeners.Add(listener);

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public int ListenerCount => listeners.Count;

    public void Invoke()
    {
        // Indexing: a listener may add or remove listeners (a menu closing itself).
        for (int i = 0; i < listeners.Count; i++) listeners[i]();
    }
}
