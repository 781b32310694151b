using Icewake.Content.Art;
using Icewake.Content.Audio;
using Icewake.Content.Commands;

return args.Length == 0 ? Usage() : args[0] switch
{
    "validate" => ValidateCommand.Run(args[1..]),
    "render-art" => RenderArtCommand.Run(args[1..]),
    "render-audio" => RenderAudioCommand.Run(args[1..]),
    "fix-hierarchy" => LevelCommands.FixHierarchy(args[1..]),
    "update-level-data" => LevelCommands.UpdateLevelData(args[1..]),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("""
        usage: Icewake.Content COMMAND [options]
          validate [--content DIR]                          check every scene, template and asset
          render-art [--root DIR] [--out DIR] [--sheet DIR] render the SVG sources to sprite atlases
          render-audio [--content DIR] [--out DIR] [--sheet FILE] render the sound recipes to WAVs and a sheet
          fix-hierarchy SCENE [--content DIR]               gather a level's loose top-level objects under its course
          update-level-data SCENE [--content DIR]           write a level scene's rescue counts into its definition
        """);
    return 2;
}
