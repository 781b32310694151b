namespace Icewake;

/// <summary>The command line of the game.</summary>
public sealed class HostOptions
{
    public const string Usage = """
        Usage: Icewake [options]
          --headless          run the scenes with no window, GPU or sound device
          --frames N          stop after N frames
          --scene N           start at build index N (default 0)
          --data-dir DIR      keep saves, preferences and the log in DIR
          --content DIR       read the game's content from DIR
          --help              show this text
        """;

    public bool Headless { get; private set; }

    public bool Help { get; private set; }

    public int? Frames { get; private set; }

    public int StartScene { get; private set; }

    public string? DataDir { get; private set; }

    public string? ContentDir { get; private set; }

    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var o = new HostOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--help" or "-h": o.Help = true; break;
                case "--frames": o.Frames = NonNegative(a, Value(args, ref i)); break;
                case "--scene": o.StartScene = NonNegative(a, Value(args, ref i)); break;
                case "--data-dir": o.DataDir = Value(args, ref i); break;
                case "--content": o.ContentDir = Value(args, ref i); break;
                default: throw new ArgumentException($"unknown option '{a}'");
            }
        }
        return o;
    }

    private static string Value(IReadOnlyList<string> args, ref int i)
    {
        if (i + 1 >= args.Count) throw new ArgumentException($"option '{args[i]}' needs a value");
        return args[++i];
    }

    private static int NonNegative(string option, string text) =>
        int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n)
            ? n
            : throw new ArgumentException($"option '{option}' needs a whole number, not '{text}'");
}
