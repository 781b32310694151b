/*
 * Shows stored times one board at a time on an overlay whose elements are all created in code.
 * Open attaches the screen to a new canvas, hands it the board names and the two callbacks, then
 * runs Build once for the fixed parts and ShowBoard for the changing ones. Paging goes through
 * ShowBoard again, which empties the list, asks the load callback for a BoardView and lays out its
 * entries with AddRow. Rows mirrors what is on screen, and its count also decides where the next
 * row goes, so list and Rows must be cleared and filled together.
 */
using System.Globalization;
using Icewake.Platform.Core;
using Icewake.Platform.UI;
using Microsoft.Xna.Framework;

namespace Icewake.Platform.Services;

/// <summary>
/// The local leaderboard screen: one board at a time, its best times fastest first as m:ss.mmm, the player's
/// own best marked and the player's last run highlighted (added below the list when it ranks lower). With
/// several boards, arrows page through them. It takes pointers while open and closes with its button.
/// </summary>
public sealed class LeaderboardScreen : Behaviour
{
    /// <summary>
    /// LocalGameServices asks the store for this many entries, and AddRow takes any row past this
    /// count as the extra one below the list, so both uses must keep the same value.
    /// </summary>
    public const int RowsShown = 10;
    public const string BestMark = "BEST";
    public const string DefaultNote = "Fastest times";

    public static readonly Color LatestRowColor = new(255, 232, 150);
    public static readonly Color RowColor = new(255, 255, 255);

    /// <summary>
    /// Called on each ShowBoard, so paging back to a board reads it again; nothing is cached here.
    /// </summary>
    private Func<string, BoardView>? load;
    private Func<string, string>? note;
    private Text? subtitle;
    private IReadOnlyList<string> boards = Array.Empty<string>();
    private RectTransform? list;
    private Text? title;
    private GameObject? pager;

    /// <summary>
    /// Stays 0 when there are no boards, so check Board for null before using it as an index.
    /// </summary>
    public int BoardIndex { get; private set; }

    /// <summary>The board on screen, or null when there is none to show.</summary>
    public string? Board => boards.Count > 0 ? boards[BoardIndex] : null;

    /// <summary>The rows on screen, top to bottom (tests and diagnostics).</summary>
    public List<LeaderboardRow> Rows { get; } = new();

    /// <summary>The line under the title: where the times come from.</summary>
    public string? Note => subtitle?.Value;

    /// <summary>Builds and opens the screen over everything else; <paramref name="note"/> says where a board's times come from.</summary>
    public static LeaderboardScreen Open(Engine engine, IReadOnlyList<string> boards, Func<string, BoardView> load, Func<string, string>? note = null)
    {
        var canvas = OverlayUi.Root(engine, "Leaderboards");
        var screen = canvas.GameObject.AddComponent<LeaderboardScreen>();
        screen.boards = boards;
        screen.load = load;
        screen.note = note;
        // Must come before ShowBoard, which uses title, subtitle, list and pager without null
        // checks.
        screen.Build();
        screen.ShowBoard(0);
        return screen;
    }

    /// <summary>
    /// Wraps from the last board to the first: with 3 boards, index 2 gives 3 % 3 = 0. The Math.Max
    /// keeps an empty list from dividing by zero.
    /// </summary>
    public void NextBoard() => ShowBoard((BoardIndex + 1) % Math.Max(1, boards.Count));

    /// <summary>
    /// Adding the count first keeps the sum from going negative when there are boards: index 0 of 3
    /// gives 2 % 3 = 2.
    /// </summary>
    public void PreviousBoard() => ShowBoard((BoardIndex + boards.Count - 1) % Math.Max(1, boards.Count));

    public void Close() => Engine.Destroy(GameObject);

    /// <summary>Milliseconds as minutes, seconds and milliseconds: 83456 → "1:23.456".</summary>
    public static string FormatTime(long ms)
    {
        // Negative times show as 0:00.000. Minutes are not capped, so an hour reads 60:00.000.
        if (ms < 0) ms = 0;
        long minutes = ms / 60000;
        long seconds = ms / 1000 % 60;
        long rest = ms % 1000;
        return string.Create(CultureInfo.InvariantCulture, $"{minutes}:{seconds:00}.{rest:000}");
    }

    private void Build()
    {
        var engine = Engine;
        var root = Transform;
        var dim = OverlayUi.Fill(engine, root, "Dim").GameObject.AddComponent<Image>();
        dim.Color = OverlayUi.Dim;
        var panel = OverlayUi.Box(engine, root, "Panel", new Vector2(0, 60), new Vector2(960, 1480), OverlayUi.PanelColor, blocksPointers: true);
        var head = OverlayUi.Element(engine, panel.Transform, "Title", new Vector2(0, -40), new Vector2(-60, 120), new Vector2(0, 1), new Vector2(1, 1));
        head.Pivot = new Vector2(0.5f, 1);
        title = OverlayUi.Label(engine, head.Transform, "Text", "", 76, OverlayUi.Ink);
        var sub = OverlayUi.Element(engine, panel.Transform, "Subtitle", new Vector2(0, -160), new Vector2(-60, 60), new Vector2(0, 1), new Vector2(1, 1));
        sub.Pivot = new Vector2(0.5f, 1);
        subtitle = OverlayUi.Label(engine, sub.Transform, "Text", DefaultNote, 44, new Color(70, 100, 130));

        list = OverlayUi.Element(engine, panel.Transform, "List", new Vector2(0, -250), new Vector2(-60, 1000), new Vector2(0, 1), new Vector2(1, 1));
        list.Pivot = new Vector2(0.5f, 1);

        var legend = OverlayUi.Element(engine, panel.Transform, "Legend", new Vector2(0, 200), new Vector2(-60, 50), new Vector2(0, 0), new Vector2(1, 0));
        OverlayUi.Label(engine, legend.Transform, "Text", BestMark + ": your best    Yellow: your last run", 34, new Color(70, 100, 130));

        var buttons = OverlayUi.Element(engine, panel.Transform, "Buttons", new Vector2(0, 100), new Vector2(0, 130), new Vector2(0.5f, 0));
        OverlayUi.TextButton(engine, buttons.Transform, "Close", "CLOSE", Vector2.Zero, new Vector2(360, 120), Close);
        // Both arrows share this parent so that ShowBoard can hide them together while CLOSE
        // stays.
        pager = OverlayUi.Element(engine, buttons.Transform, "Pager", Vector2.Zero, Vector2.Zero).GameObject;
        OverlayUi.TextButton(engine, pager.Transform, "Previous", "<", new Vector2(-320, 0), new Vector2(140, 120), PreviousBoard);
        OverlayUi.TextButton(engine, pager.Transform, "Next", ">", new Vector2(320, 0), new Vector2(140, 120), NextBoard);
    }

    private void ShowBoard(int index)
    {
        BoardIndex = index;
        pager!.SetActive(boards.Count > 1);
        // Runs from the last child down, so removing one does not shift the indices still to be
        // visited.
        for (int i = list!.Transform.ChildCount - 1; i >= 0; i--) Engine.DestroyNow(list.Transform.GetChild(i).GameObject);
        Rows.Clear();
        // With no boards, load is never called and the note callback is given an empty name.
        if (Board is not { } board)
        {
            subtitle!.Value = note?.Invoke("") ?? DefaultNote;
            title!.Value = "Leaderboards";
            AddMessage("No times yet. Finish a level to set one.");
            return;
        }
        title!.Value = boards.Count > 1 ? $"{board}  ({index + 1}/{boards.Count})" : board;
        var view = load!(board);
        subtitle!.Value = note?.Invoke(board) ?? DefaultNote;
        if (view.Top.Count == 0) AddMessage("No times yet. Finish the level to set one.");
        foreach (var entry in view.Top) AddRow(entry, view);
        // Compared by id, since two runs can have equal times. A latest run ranked 37th becomes
        // the eleventh row; one already in the top list is only highlighted there.
        if (view.PlayerLatest is { } latest && !view.Top.Any(e => e.Id == latest.Id)) AddRow(latest, view);
    }

    private void AddMessage(string message)
    {
        var row = OverlayUi.Element(Engine, list!.Transform, "Message", new Vector2(0, -60), new Vector2(0, 90), new Vector2(0, 1), new Vector2(1, 1));
        OverlayUi.Label(Engine, row.Transform, "Text", message, 44, OverlayUi.Ink);
    }

    private void AddRow(ScoreEntry entry, BoardView view)
    {
        // A missing best or latest entry compares as false. A best that is neither in the top list
        // nor the latest run gets no row.
        bool best = view.PlayerBest?.Id == entry.Id;
        bool latest = view.PlayerLatest?.Id == entry.Id;
        // Rows.Count is still the index of this row: the first sits at 0, the tenth at -756, and
        // an eleventh at -(840 + 30) = -870, set apart by the extra 30. At 76 high it ends at 946,
        // inside the list's 1000.
        float y = -(Rows.Count * 84 + (Rows.Count >= RowsShown ? 30 : 0));
        var row = OverlayUi.Element(Engine, list!.Transform, "Row " + (Rows.Count + 1), new Vector2(0, y), new Vector2(0, 76), new Vector2(0, 1), new Vector2(1, 1));
        row.Pivot = new Vector2(0.5f, 1);
        var back = row.GameObject.AddComponent<Image>();
        back.Color = latest ? LatestRowColor : RowColor;
        back.RaycastTarget = false;
        string name = best ? entry.PlayerName + "  " + BestMark : entry.PlayerName;
        string time = FormatTime(entry.Score);
        Column(row, "Rank", entry.Rank + ".", 0f, 0.14f, TextAnchor.MiddleRight);
        // The size comes from the uncut name, and the best mark adds six characters to its length.
        Column(row, "Name", FitName(name), 0.16f, 0.73f, TextAnchor.MiddleLeft).FontSize = NameFontSize(name);
        Column(row, "Time", time, 0.73f, 0.97f, TextAnchor.MiddleRight);
        Rows.Add(new LeaderboardRow(entry.Rank, entry.PlayerName, time, best, latest));
    }

    private Text Column(RectTransform row, string name, string value, float from, float to, TextAnchor alignment)
    {
        var cell = OverlayUi.Element(Engine, row.Transform, name, Vector2.Zero, Vector2.Zero, new Vector2(from, 0), new Vector2(to, 1));
        var text = OverlayUi.Label(Engine, cell.Transform, "Text", value, RowFontSize, OverlayUi.Ink, alignment);
        text.GameObject.Name = name + " Text";
        return text;
    }

    /// <summary>
    /// Up to 26 characters keep size 46; 40 characters give 46 * 26 / 40 = 29.9; from 48 on the
    /// size stays at about 24.9.
    /// </summary>
    private const float RowFontSize = 46;
    private const int NameCharacters = 26;
    private const int LongestName = 48;

    // The name column holds about 26 characters at the row's size; longer names get smaller type, and only
    // names past 48 characters are cut (on screen: the stored name is untouched).
    private static float NameFontSize(string name) =>
        Math.Max(RowFontSize * NameCharacters / LongestName, RowFontSize * NameCharacters / Math.Max(NameCharacters, name.Length));

    /// <summary>
    /// A cut name keeps 45 characters plus three dots, exactly the 48 that the smallest size is
    /// worked out for.
    /// </summary>
    private static string FitName(string name) => name.Length <= LongestName ? name : name[..(LongestName - 3)] + "...";
}

/// <summary>One row of the leaderboard screen as shown.</summary>
public readonly record struct LeaderboardRow(int Rank, string Player, string Time, bool IsPlayerBest, bool IsLatestRun);
