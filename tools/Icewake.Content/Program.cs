/*
 * Runs the content tool's command line: the first argument picks a command, the remaining ones go
 * to it, and the number it returns becomes the process exit code.
 */
using Icewake.Content.Art;
using Icewake.Content.Audio;
using Icewake.Content.Commands;
using Icewake.Content.Proofs;

// The length is tested first because args[0] throws on an empty array. Names match exactly, case
// included, so "Prove" prints the usage. For "prove 3" the command receives just "3".
return args.Length == 0 ? Usage() : args[0] switch
{
    "validate" => ValidateCommand.Run(args[1..]),
    "render-art" => RenderArtCommand.Run(args[1..]),
    "render-audio" => RenderAudioCommand.Run(args[1..]),
    "fix-hierarchy" => LevelCommands.FixHierarchy(args[1..]),
    "update-level-data" => LevelCommands.UpdateLevelData(args[1..]),
    "prove" => ProofCommands.Prove(args[1..]),
    "record-proof" => ProofCommands.RecordProof(args[1..]),
    "preview" => CoursePreview.Run(args[1..]),
    _ => Usage(),
};

// Returns 2, the code ValidateCommand also gives for a bad command line, which keeps it apart from
// 1 for wrong content.
static int Usage()
{
    Console.Error.WriteLine("""
        usage: Icewake.Content COMMAND [options]
          validate [--content DIR]                          check every scene, template and asset
          render-art [--root DIR] [--out DIR] [--sheet DIR] render the SVG sources to sprite atlases
          render-audio [--content DIR] [--out DIR] [--sheet FILE] render the sound recipes to WAVs and a sheet
          fix-hierarchy SCENE [--content DIR]               gather a level's loose top-level objects under its course
          update-level-data SCENE [--content DIR]           write a level scene's rescue counts into its definition
          prove LEVEL|FIRST-LAST|all [--content DIR]        replay the levels' proofs and two blind pilots; fail if a proof misses
          record-proof LEVEL|FIRST-LAST|all [--content DIR] steer for the targets and route points; write content/proofs/level-NN.input
          preview LEVEL|FIRST-LAST|all [--content DIR] [--out DIR]  draw each course with its proof's track; a contact sheet in out/previews
        """);
    return 2;
}
