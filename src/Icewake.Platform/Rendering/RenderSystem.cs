using Icewake.Platform.Core;
using Microsoft.Xna.Framework;

namespace Icewake.Platform.Rendering;

/// <summary>
/// The engine's drawing: keeps the enabled cameras and renderers, and in the engine's draw step builds
/// the frame (sorted, culled, batched) and hands it to the backend. Pure C#; the GPU lives in the backend.
/// </summary>
public sealed class RenderSystem : IEngineModule
{
    private readonly List<Renderer> pendingAdds = new();
    private readonly List<Camera?> cameras = new();
    private readonly List<Camera> passOrder = new();
    private readonly RenderFrame frame = new();
    private readonly RenderBuilder builder;
    // Kept from frame to frame in drawing order, so it is nearly sorted and re-sorting is one pass.
    private SortEntry[] sorted = new SortEntry[1024];
    private int sortedCount;
    private int overlayCount;
    private bool camerasHaveGaps;
    private long nextSequence;

    public RenderSystem(IRenderBackend backend, AssetLibrary assets)
    {
        Backend = backend;
        Assets = assets;
        builder = new RenderBuilder(frame);
    }

    public IRenderBackend Backend { get; }

    public AssetLibrary Assets { get; }

    /// <summary>The frame built last; backends and tests read it.</summary>
    public RenderFrame Frame => frame;

    public RenderStats LastStats { get; private set; }

    /// <summary>
    /// Whether the draw step builds and submits a frame. Headless runs switch it off: nothing would look at
    /// the picture, and the interface then lays out only for its pointer events.
    /// </summary>
    public bool BuildsFrames { get; set; } = true;

    /// <summary>Seconds this frame spent building the draw lists (interface and world) and handing them to the backend.</summary>
    public double LastDrawSeconds => Diagnostics.FrameStats.Seconds(0, drawTicks);

    private long drawTicks;

    public static RenderSystem? Of(Engine engine) => engine.GetModule<RenderSystem>();

    /// <summary>Puts the module on an engine and picks up cameras and renderers already switched on.</summary>
    public static RenderSystem Install(Engine engine, IRenderBackend backend, AssetLibrary assets)
    {
        var system = new RenderSystem(backend, assets);
        engine.AddModule(system);
        // Objects enabled before the module was added found no system to join in OnEnable, so they
        // are picked up here. Add ignores those already registered.
        foreach (var c in engine.FindObjectsOfType<Camera>())
        {
            if (c.IsActiveAndEnabled) system.Add(c);
        }
        foreach (var r in engine.FindObjectsOfType<Renderer>())
        {
            if (r.IsActiveAndEnabled) system.Add(r);
        }
        return system;
    }

    /// <summary>
    /// The earliest registered camera still present, whatever its depth; null when there is none.
    /// </summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var c in cameras)
            {
                if (c is not null) return c;
            }
            return null;
        }
    }

    void IEngineModule.FrameStart(Engine engine) => drawTicks = 0;

    void IEngineModule.Draw(Engine engine)
    {
        if (!BuildsFrames)
        {
            // Keep the list of renderers current, so switched-off and destroyed ones are let go.
            if (pendingAdds.Count > 0) CollectAndSort();
            return;
        }
        long start = Diagnostics.FrameStats.Timestamp();
        BuildFrame(engine.ScreenSize);
        Backend.Render(frame);
        AddDrawTime(start);
    }

    /// <summary>Counts the time from <paramref name="start"/> to now as drawing (the interface's draw-list build adds its share).</summary>
    internal void AddDrawTime(long start) => drawTicks += Diagnostics.FrameStats.Timestamp() - start;

    void IEngineModule.FrameEnd(Engine engine) => Compact();

    /// <summary>Builds this frame's draw list for a screen of <paramref name="screenSize"/> pixels.</summary>
    public RenderFrame BuildFrame(Point screenSize)
    {
        frame.Clear(screenSize);
        builder.Text = Backend.Text;
        // Must come before the passes, which read the sorted list, its count and overlayCount.
        CollectAndSort();
        OrderCameras();

        if (passOrder.Count == 0)
        {
            // Nothing looks at the world: a black picture rather than last frame's.
            var none = Matrix.Identity;
            builder.BeginPass(none, Color.Black, false, Vector2.Zero, Vector2.Zero, 1);
            builder.EndPass();
        }
        for (int p = 0; p < passOrder.Count; p++) DrawCamera(passOrder[p]);
        if (overlayCount > 0) DrawOverlay(screenSize);

        LastStats = new RenderStats(frame.PassCount, frame.BatchCount, frame.VertexCount, sortedCount);
        return frame;
    }

    internal void Add(Renderer r)
    {
        if (r.Registered) return;
        // Numbered once only, so a renderer switched off and on again keeps its place among
        // equals.
        if (r.SortSequence < 0) r.SortSequence = nextSequence++;
        r.Registered = true;
        // Listed stays true after Remove until the next collect. A renderer switched off and on
        // between two frames therefore reuses its old entry; a second entry would draw it twice.
        if (!r.Listed)
        {
            r.Listed = true;
            pendingAdds.Add(r);
        }
    }

    internal void Remove(Renderer r) => r.Registered = false;

    internal void Add(Camera c)
    {
        if (c.SystemSlot >= 0) return;
        c.SystemSlot = cameras.Count;
        cameras.Add(c);
    }

    internal void Remove(Camera c)
    {
        // The slot must still hold this very camera, so removing one twice does nothing.
        if (c.SystemSlot < 0 || c.SystemSlot >= cameras.Count || cameras[c.SystemSlot] != c) return;
        cameras[c.SystemSlot] = null;
        c.SystemSlot = -1;
        camerasHaveGaps = true;
    }

    private void DrawCamera(Camera camera)
    {
        var (min, max) = camera.ViewBounds();
        Color? clear = camera.clearFlags == CameraClearFlags.SolidColor ? camera.backgroundColor with { A = 255 } : null;
        builder.BeginPass(camera.ViewProjection, clear, false, min, max, camera.PixelsPerUnit);
        int mask = camera.cullingMask;
        for (int i = 0; i < sortedCount; i++)
        {
            var r = sorted[i].Renderer;
            if (!r.IsScreenSpace && ((mask >> r.GameObject.Layer) & 1) != 0 && !r.OutsideView(builder)) r.Render(builder);
        }
        builder.EndPass();
    }

    /// <summary>
    /// Scales by 2/size and shifts by -1: on a screen 800 wide, x = 0 maps to -1 and x = 800 to 1.
    /// M33 stays zero, so z is flattened to 0.
    /// </summary>
    private void DrawOverlay(Point screen)
    {
        // Screen pixels, y up, to clip space.
        var m = new Matrix { M11 = 2f / screen.X, M22 = 2f / screen.Y, M41 = -1f, M42 = -1f, M44 = 1f };
        builder.BeginPass(m, null, true, Vector2.Zero, new Vector2(screen.X, screen.Y), 1);
        for (int i = 0; i < sortedCount; i++)
        {
            var r = sorted[i].Renderer;
            if (r.IsScreenSpace) r.Render(builder);
        }
        builder.EndPass();
    }

    /// <summary>
    /// Closes up the surviving entries in place, then appends the pending ones. The write index
    /// never passes the read index, so no unread entry is overwritten.
    /// </summary>
    private void CollectAndSort()
    {
        int write = 0;
        overlayCount = 0;
        for (int read = 0; read < sortedCount; read++)
        {
            var r = sorted[read].Renderer;
            if (!r.Registered)
            {
                // Cleared as the entry is dropped, so that a later Add queues the renderer again.
                r.Listed = false;
                continue;
            }
            // Rebuilt each frame to pick up changes to sortingOrder and z.
            sorted[write++] = Entry(r);
            if (r.IsScreenSpace) overlayCount++;
        }
        for (int i = 0; i < pendingAdds.Count; i++)
        {
            var r = pendingAdds[i];
            if (!r.Registered)
            {
                r.Listed = false;
                continue;
            }
            if (write == sorted.Length) Array.Resize(ref sorted, sorted.Length * 2);
            sorted[write++] = Entry(r);
            if (r.IsScreenSpace) overlayCount++;
        }
        pendingAdds.Clear();
        // Release renderers that left the list.
        Array.Clear(sorted, write, sortedCount > write ? sortedCount - write : 0);
        sortedCount = write;
        SortEntries(sorted, sortedCount);
    }

    /// <summary>
    /// Screen-space renderers get z 0, so only sortingOrder and sequence order them among
    /// themselves.
    /// </summary>
    private static SortEntry Entry(Renderer r) => new(r.sortingOrder, r.IsScreenSpace ? 0 : r.Transform.Position.Z, r.SortSequence, r);

    /// <summary>Renderers keep their place in the list between frames, so the list is nearly sorted and insertion sort finishes in one pass.</summary>
    internal static void SortEntries(SortEntry[] entries, int count)
    {
        // Counts neighbouring pairs that are out of order, giving up at 65. Orders 0, 2, 3, 1 hold
        // one such pair; none means the list is already sorted.
        int inversions = 0;
        for (int i = 1; i < count; i++)
        {
            if (SortEntry.Compare(entries[i - 1], entries[i]) > 0 && ++inversions > 64) break;
        }
        if (inversions == 0) return;
        if (inversions > 64)
        {
            Array.Sort(entries, 0, count, SortEntry.Comparer);
            return;
        }
        // Shifts larger entries up until the item fits: with 0, 2, 3, 1 the final 1 moves 3 and 2
        // up and lands at index 1.
        for (int i = 1; i < count; i++)
        {
            var item = entries[i];
            int j = i - 1;
            while (j >= 0 && SortEntry.Compare(entries[j], item) > 0)
            {
                entries[j + 1] = entries[j];
                j--;
            }
            entries[j + 1] = item;
        }
    }

    /// <summary>
    /// Insertion by ascending depth, so deeper numbers are drawn later. The strict comparison keeps
    /// cameras of equal depth in the order they registered.
    /// </summary>
    private void OrderCameras()
    {
        passOrder.Clear();
        foreach (var c in cameras)
        {
            if (c is null) continue;
            int j = passOrder.Count;
            while (j > 0 && passOrder[j - 1].depth > c.depth) j--;
            passOrder.Insert(j, c);
        }
    }

    private void Compact()
    {
        if (camerasHaveGaps)
        {
            GapList.CloseGaps(cameras, false, static (c, index, _) => c.SystemSlot = index);
            camerasHaveGaps = false;
        }
    }

    internal readonly record struct SortEntry(int Order, float Z, long Sequence, Renderer Renderer)
    {
        public static IComparer<SortEntry> Comparer { get; } = Comparer<SortEntry>.Create(Compare);

        public static int Compare(SortEntry a, SortEntry b)
        {
            if (a.Order != b.Order) return a.Order < b.Order ? -1 : 1;
            // Farther from the camera (greater z) first.
            if (a.Z != b.Z) return a.Z > b.Z ? -1 : 1;
            // Sequence numbers are handed out once each, so two renderers do not tie and
            // Array.Sort, which is not stable, gives the same order as the insertion sort.
            return a.Sequence.CompareTo(b.Sequence);
        }
    }
}
