/*
 * Replays the proof of each built level through ProofCommands and turns a missing, unreadable or
 * no longer perfect one into a problem that ValidateCommand prints.
 */
using Icewake.Platform.Content;

namespace Icewake.Content.Proofs;

/// <summary>The part of validate that replays proofs: every built level has one, and it still perfects the level.</summary>
internal static class ProofCheck
{
    public static IReadOnlyList<ContentException> Run(string root)
    {
        var problems = new List<ContentException>();
        for (int level = 1; level <= ProofFiles.BuiltLevels(root); level++)
        {
            string file = ProofFiles.Proof(root, level);
            RunOutcome? run;
            try
            {
                run = ProofCommands.ReplayProof(root, level, out _);
            }
            catch (ContentException e)
            {
                // A proof that fails with a ContentException is noted and the loop goes on, so one
                // run lists the problems of all levels.
                problems.Add(e);
                continue;
            }
            // Null means the proof file does not exist.
            if (run is null)
                problems.Add(new ContentException(file, 0, 0, $"level {level} has no proof; record one with record-proof {level}"));
            else if (!run.Perfect)
                problems.Add(new ContentException(file, 0, 0, $"the proof no longer perfects level {level}: {ProofCommands.Describe(run)}"));
        }
        return problems;
    }
}
