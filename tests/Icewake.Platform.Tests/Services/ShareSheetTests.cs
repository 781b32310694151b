/*
 * Checks that sharing saves the picture in the pictures folder and that the notice on screen tells
 * how copying the link went. FakeClipboard acts out one ClipboardKind per case and signals
 * Answered once it has succeeded or failed. The main test waits for that signal and then ticks the
 * engine by hand until the notice settles, because the notice only changes as frames run.
 */
using Icewake.Platform.Core;
using Icewake.Platform.Diagnostics;
using Icewake.Platform.Rendering;
using Icewake.Platform.Services;

namespace Icewake.Platform.Tests.Services;

public sealed class ShareSheetTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("icewake-share-").FullName;
    private readonly CaptureLogSink log = new();
    private readonly Engine engine;

    public ShareSheetTests()
    {
        var l = new Log();
        l.AddSink(log);
        engine = new Engine(log: l);
    }

    public void Dispose()
    {
        engine.Dispose();
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// Throws fails at once, so its task is already faulted when the caller gets it, while
    /// FailsLater fails only after a delay. NeverAnswers leaves its task pending, so the notice has
    /// to give up by itself.
    /// </summary>
    public enum ClipboardKind { Works, Throws, FailsLater, NeverAnswers }

    [Theory]
    [InlineData(ClipboardKind.Works, "Link copied to the clipboard.")]
    [InlineData(ClipboardKind.Throws, "The clipboard is not available.")]
    [InlineData(ClipboardKind.FailsLater, "The clipboard is not available.")]
    [InlineData(ClipboardKind.NeverAnswers, "The clipboard is not available.")]
    public async Task ThePictureIsSavedAndTheNoticeSaysWhatBecameOfTheLink(ClipboardKind kind, string linkLine)
    {
        var clipboard = new FakeClipboard(kind);
        var sheet = new DesktopShareSheet(engine, dir, clipboard);
        string png = Path.Combine(AppContext.BaseDirectory, "assets", "sprites", "smoke.png");
        var picture = Texture.FromPng(png);

        bool shared = await sheet.ShareAsync(picture, "share", "Join me! https://icewake.example/get", "");

        Assert.True(shared);
        string saved = Path.Combine(dir, "pictures", "share.png");
        // The saved file must match the source PNG byte for byte, not just look the same.
        Assert.Equal(File.ReadAllBytes(png), File.ReadAllBytes(saved));
        var notice = sheet.LastNotice!;
        // The notice follows the clipboard frame by frame, on real time, paused game or not. A clipboard that
        // answers is given its answer before the frames run, so a slow thread pool cannot look like no answer.
        engine.Time.TimeScale = 0;
        if (kind != ClipboardKind.NeverAnswers) Assert.True(clipboard.Answered.Wait(TimeSpan.FromSeconds(10)));
        // The message ends in dots while the clipboard is pending. The limit is 180 frames, three
        // seconds at 60 a second; if it runs out, the message check below fails.
        for (int i = 0; i < 60 * 3 && notice.Message.EndsWith("...", StringComparison.Ordinal); i++)
        {
            // An answer may still need a moment on the thread pool to reach the notice. The pauses
            // are limited to the first 60 frames and skipped when no answer can come.
            if (kind != ClipboardKind.NeverAnswers && i < 60) Thread.Sleep(2);
            engine.Tick();
        }
        Assert.Equal("Picture saved to pictures/share.png.\n" + linkLine, notice.Message);
        if (kind == ClipboardKind.Works) Assert.Equal("Join me! https://icewake.example/get", clipboard.Text);
        // Time scale is still 0 here, so the notice can only expire within these 240 frames if its
        // lifetime ignores game time.
        engine.RunFrames(60 * 4);
        Assert.True(notice.IsDestroyed, "the notice should go after a few seconds");
    }

    [Fact]
    public async Task AFileNameCannotLeaveThePicturesFolder()
    {
        var sheet = new DesktopShareSheet(engine, dir, new FakeClipboard(ClipboardKind.Works));
        var picture = Texture.FromPng(Path.Combine(AppContext.BaseDirectory, "assets", "sprites", "smoke.png"));
        // Followed literally from the pictures folder, this name would land beside the test's own
        // folder. Only its last part, "escape", may be used.
        await sheet.ShareAsync(picture, "../../escape", "m", "");
        Assert.True(File.Exists(Path.Combine(dir, "pictures", "escape.png")));
        Assert.False(File.Exists(Path.Combine(dir, "..", "escape.png")));
    }

    private sealed class FakeClipboard(ClipboardKind kind) : IClipboard
    {
        public string? Text { get; private set; }

        public ManualResetEventSlim Answered { get; } = new();

        public async Task SetTextAsync(string text)
        {
            try
            {
                await Answer(text);
            }
            finally
            {
                // Set in a finally block so that failures release the waiting test as well as
                // success does.
                Answered.Set();
            }
        }

        private async Task Answer(string text)
        {
            switch (kind)
            {
                case ClipboardKind.Works:
                    Text = text;
                    return;
                case ClipboardKind.Throws:
                    throw new InvalidOperationException("no display");
                case ClipboardKind.FailsLater:
                    await Task.Delay(5);
                    throw new InvalidOperationException("xsel: not found");
                default:
                    // Never completes, so the finally block in SetTextAsync is not reached and
                    // Answered stays unset.
                    await Task.Delay(Timeout.Infinite);
                    return;
            }
        }
    }
}
