using Icewake.Platform.Core;
using Icewake.Platform.Rendering;
using Icewake.Platform.Storage;
using Icewake.Platform.UI;
using Microsoft.Xna.Framework;

namespace Icewake.Platform.Services;

/// <summary>The device's way of sharing a picture and a line of text.</summary>
public interface IShareSheet
{
    /// <summary>Shares <paramref name="picture"/> under <paramref name="fileName"/> with a message; the task tells whether anything was shared.</summary>
    Task<bool> ShareAsync(Texture? picture, string fileName, string message, string subject);
}

/// <summary>Nowhere to share to.</summary>
public sealed class NoShareSheet : IShareSheet
{
    public Task<bool> ShareAsync(Texture? picture, string fileName, string message, string subject) => Task.FromResult(false);
}

/// <summary>Puts text on the system clipboard.</summary>
public interface IClipboard
{
    Task SetTextAsync(string text);
}

/// <summary>The system clipboard through TextCopy (on Linux it needs a display and xsel or xclip).</summary>
public sealed class SystemClipboard : IClipboard
{
    public Task SetTextAsync(string text) => TextCopy.ClipboardService.SetTextAsync(text);
}

/// <summary>
/// Sharing on a desktop: the picture is saved as FILE.png in the data folder's "pictures" folder, the
/// message goes to the clipboard, and a short notice says what happened. The clipboard is reached off the
/// main thread (it may start a helper program); the notice follows the outcome from the main thread, and a
/// clipboard that fails or never answers only changes what the notice says.
/// </summary>
public sealed class DesktopShareSheet : IShareSheet
{
    public const string PicturesFolder = "pictures";

    private readonly Engine engine;
    private readonly string dataDir;
    private readonly IClipboard clipboard;

    public DesktopShareSheet(Engine engine, string dataDir, IClipboard? clipboard = null)
    {
        this.engine = engine;
        this.dataDir = dataDir;
        this.clipboard = clipboard ?? new SystemClipboard();
    }

    /// <summary>The notice of the last share (tests).</summary>
    public ShareNotice? LastNotice { get; private set; }

    public Task<bool> ShareAsync(Texture? picture, string fileName, string message, string subject)
    {
        string? saved = SavePicture(picture, fileName);
        Task copy;
        try
        {
            copy = Task.Run(() => clipboard.SetTextAsync(message));
        }
        catch (Exception e)
        {
            copy = Task.FromException(e);
        }
        LastNotice = ShareNotice.Show(engine, saved is null ? null : Path.GetRelativePath(dataDir, saved), copy);
        return Task.FromResult(saved is not null);
    }

    private string? SavePicture(Texture? picture, string fileName)
    {
        if (picture?.Path is not { } source) return null;
        string target = Path.Combine(dataDir, PicturesFolder, SafeFileName(fileName) + ".png");
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            AtomicFile.WriteAllBytes(target, File.ReadAllBytes(source));
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            engine.Log.Warning($"{target}: the share picture was not saved ({e.Message.TrimEnd('.')})");
            return null;
        }
    }

    // The name comes from the game, but a path must never climb out of the pictures folder.
    private static string SafeFileName(string name)
    {
        string file = Path.GetFileName(name.Replace('\\', '/'));
        foreach (char c in Path.GetInvalidFileNameChars()) file = file.Replace(c, '_');
        return file is "" or "." or ".." ? "share" : file;
    }
}

/// <summary>A short notice at the bottom of the screen, on real time so it also shows over a paused game.</summary>
public sealed class ShareNotice : Behaviour
{
    public const float Seconds = 3.5f;
    public const float ClipboardPatience = 2f;

    private Task? copy;
    private string? savedAs;
    private Text? text;
    private float shownFor;
    private bool settled;

    public string Message => text?.Value ?? "";

    public static ShareNotice Show(Engine engine, string? savedAs, Task copy)
    {
        var canvas = OverlayUi.Root(engine, "Share Notice", OverlayUi.OverlaySortingOrder + 1);
        var box = OverlayUi.Box(engine, canvas.Transform, "Box", new Vector2(0, 260), new Vector2(980, 200), OverlayUi.Ink);
        box.RectTransform.AnchorMin = box.RectTransform.AnchorMax = new Vector2(0.5f, 0);
        var notice = canvas.GameObject.AddComponent<ShareNotice>();
        notice.copy = copy;
        notice.savedAs = savedAs;
        notice.text = OverlayUi.Label(engine, box.Transform, "Text", "", 40, Color.White);
        notice.text.Wrap = true;
        notice.Refresh();
        return notice;
    }

    protected override void Update()
    {
        shownFor += Time.UnscaledDeltaTime;
        if (!settled) Refresh();
        if (shownFor >= Seconds && settled) Engine.Destroy(GameObject);
    }

    private void Refresh()
    {
        string picture = savedAs is null ? "No picture was saved." : "Picture saved to " + savedAs.Replace('\\', '/') + ".";
        string link;
        if (copy!.IsCompletedSuccessfully)
        {
            link = "Link copied to the clipboard.";
            settled = true;
        }
        else if (copy.IsCompleted || shownFor >= ClipboardPatience)
        {
            link = "The clipboard is not available.";
            if (copy.IsFaulted) Log.Warning("share: the clipboard failed (" + copy.Exception!.GetBaseException().Message.TrimEnd('.') + ")");
            settled = true;
        }
        else
        {
            link = "Copying the link...";
        }
        text!.Value = picture + "\n" + link;
    }
}
