using System.Buffers.Binary;
using System.Globalization;
using Icewake.Platform.Diagnostics;
using Icewake.Platform.Storage;
using Microsoft.Xna.Framework;

namespace Icewake.Game.Progress;

/// <summary>One physics step of a run: where the ship was and which way it pointed.</summary>
public readonly record struct GhostPose(float X, float Y, float Rotation)
{
    public Vector2 Position => new(X, Y);
}

/// <summary>
/// The ghosts of the player's best runs, one file a level in the data folder's "ghosts" folder: the ship's pose
/// at every physics step from the level's start to its finish. A file that is damaged or from another version is
/// kept aside and the level simply has no ghost.
/// </summary>
public static class GhostRuns
{
    public const string FolderName = "ghosts";

    private static ReadOnlySpan<byte> Magic => "IWG1"u8;

    /// <summary>At 50 steps a second this is over half an hour of sailing; anything longer is not a ghost file.</summary>
    private const int MaxPoses = 100_000;

    public static string PathFor(string dataDir, int level) =>
        Path.Combine(dataDir, FolderName, "level-" + level.ToString(CultureInfo.InvariantCulture) + ".ghost");

    public static void Save(string dataDir, int level, IReadOnlyList<GhostPose> poses, Log? log)
    {
        int count = Math.Min(poses.Count, MaxPoses);
        var bytes = new byte[8 + count * 12];
        Magic.CopyTo(bytes);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), count);
        for (int i = 0; i < count; i++)
        {
            var span = bytes.AsSpan(8 + i * 12);
            BinaryPrimitives.WriteSingleLittleEndian(span, poses[i].X);
            BinaryPrimitives.WriteSingleLittleEndian(span[4..], poses[i].Y);
            BinaryPrimitives.WriteSingleLittleEndian(span[8..], poses[i].Rotation);
        }
        string path = PathFor(dataDir, level);
        try
        {
            AtomicFile.WriteAllBytes(path, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Error($"Ghost '{path}' could not be saved: {e.Message}");
        }
    }

    /// <summary>The level's ghost, or null when it has none (or its file could not be read).</summary>
    public static GhostPose[]? Load(string dataDir, int level, Log? log)
    {
        string path = PathFor(dataDir, level);
        AtomicFile.RemoveStaleTemporaries(path);
        if (!File.Exists(path)) return null;
        try
        {
            var bytes = BoundedFile.ReadAllBytes(path, 8 + MaxPoses * 12L);
            if (bytes.Length < 8 || !bytes.AsSpan(0, 4).SequenceEqual(Magic)) throw new InvalidDataException("it is not a ghost file");
            int count = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4));
            if (count < 0 || count > MaxPoses || bytes.Length != 8 + count * 12L) throw new InvalidDataException($"it says {count} steps but holds {bytes.Length} bytes");
            var poses = new GhostPose[count];
            for (int i = 0; i < count; i++)
            {
                var span = bytes.AsSpan(8 + i * 12);
                var pose = new GhostPose(BinaryPrimitives.ReadSingleLittleEndian(span), BinaryPrimitives.ReadSingleLittleEndian(span[4..]),
                    BinaryPrimitives.ReadSingleLittleEndian(span[8..]));
                if (!float.IsFinite(pose.X) || !float.IsFinite(pose.Y) || !float.IsFinite(pose.Rotation)) throw new InvalidDataException($"step {i} is not a place");
                poses[i] = pose;
            }
            return poses;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException or FileRefusedException)
        {
            string why = e is FileRefusedException refused ? refused.Reason : e.Message;
            try
            {
                log?.Warning($"Ghost '{path}' could not be read ({why}); the level shows no ghost, the file was kept as '{AtomicFile.MoveAside(path)}'.");
            }
            catch (Exception moveFailure) when (moveFailure is IOException or UnauthorizedAccessException)
            {
                log?.Warning($"Ghost '{path}' could not be read ({why}); the level shows no ghost.");
            }
            return null;
        }
    }

    /// <summary>Removes every ghost (the progress reset).</summary>
    public static void Clear(string dataDir)
    {
        string dir = Path.Combine(dataDir, FolderName);
        if (!Directory.Exists(dir)) return;
        foreach (var file in Directory.GetFiles(dir, "level-*.ghost"))
        {
            try
            {
                File.Delete(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A ghost that stays only shows a run the player already made.
            }
        }
    }
}
