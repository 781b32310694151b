using Icewake.Platform.Input;
using Icewake.Platform.Storage;

namespace Icewake.Game.UI;

/// <summary>What a bound key does in play.</summary>
public enum GameAction
{
    SteerLeft,
    SteerRight,
    ThrottleUp,
    ThrottleDown,
    Retry,
}

/// <summary>
/// The player's keys: two per action (arrows and WASD out of the box), kept in the preference store as
/// "Key" + action + slot. A key serves one action only; Enter, Escape and the gamepad's buttons stay with
/// the menus and cannot be taken.
/// </summary>
public static class KeyBindings
{
    public const int Slots = 2;

    private static readonly Key[,] Defaults =
    {
        { Key.Left, Key.A },
        { Key.Right, Key.D },
        { Key.Up, Key.W },
        { Key.Down, Key.S },
        { Key.R, Key.None },
    };

    public static readonly GameAction[] Actions = Enum.GetValues<GameAction>();

    private static readonly Key LastKey = Enum.GetValues<Key>().Max();

    // Made once: the keys are read every frame of play, which must not make garbage.
    private static readonly string[,] PreferenceKeys = MakePreferenceKeys();

    public static string PreferenceKey(GameAction action, int slot) => PreferenceKeys[(int)action, slot];

    private static string[,] MakePreferenceKeys()
    {
        var keys = new string[Actions.Length, Slots];
        foreach (var action in Actions)
        {
            for (int slot = 0; slot < Slots; slot++) keys[(int)action, slot] = "Key" + action + slot.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        return keys;
    }

    public static Key Default(GameAction action, int slot) => Defaults[(int)action, slot];

    public static Key Get(PreferenceStore prefs, GameAction action, int slot)
    {
        int stored = prefs.GetInt(PreferenceKey(action, slot), (int)Default(action, slot));
        // A number from a newer or damaged file that names no key falls back to the default.
        return stored >= 0 && stored <= (int)LastKey && !IsReserved((Key)stored) ? (Key)stored : Default(action, slot);
    }

    /// <summary>Any of the action's keys is held this frame.</summary>
    public static bool Held(PreferenceStore prefs, GameAction action)
    {
        for (int slot = 0; slot < Slots; slot++)
        {
            var key = Get(prefs, action, slot);
            if (key != Key.None && Input.GetKey(key)) return true;
        }
        return false;
    }

    /// <summary>Any of the action's keys went down this frame.</summary>
    public static bool Pressed(PreferenceStore prefs, GameAction action)
    {
        for (int slot = 0; slot < Slots; slot++)
        {
            var key = Get(prefs, action, slot);
            if (key != Key.None && Input.GetKeyDown(key)) return true;
        }
        return false;
    }

    /// <summary>Binds <paramref name="key"/>; null when done, else the reason it was refused (nothing changes).</summary>
    public static string? TryBind(PreferenceStore prefs, GameAction action, int slot, Key key)
    {
        if (IsReserved(key)) return $"{KeyName(key)} is kept for the menus";
        foreach (var other in Actions)
        {
            for (int s = 0; s < Slots; s++)
            {
                if ((other != action || s != slot) && Get(prefs, other, s) == key)
                    return $"{KeyName(key)} is already used for {ActionName(other)}";
            }
        }
        prefs.SetInt(PreferenceKey(action, slot), (int)key);
        return null;
    }

    public static void ResetToDefaults(PreferenceStore prefs)
    {
        foreach (var action in Actions)
        {
            for (int slot = 0; slot < Slots; slot++) prefs.DeleteKey(PreferenceKey(action, slot));
        }
    }

    public static bool IsReserved(Key key) => key is Key.Enter or Key.Escape || key >= Key.GamepadA;

    public static string ActionName(GameAction action) => action switch
    {
        GameAction.SteerLeft => "Steer left",
        GameAction.SteerRight => "Steer right",
        GameAction.ThrottleUp => "Faster",
        GameAction.ThrottleDown => "Slower",
        _ => "Retry",
    };

    public static string KeyName(Key key) => key switch
    {
        Key.None => "-",
        >= Key.D0 and <= Key.D9 => ((int)(key - Key.D0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => key.ToString(),
    };
}
