using Icewake.Content.Art;
using Icewake.Content.Commands;

return args.Length == 0 ? Usage() : args[0] switch
{
    "validate" => ValidateCommand.Run(args[1..]),
    "render-art" => RenderArtCommand.Run(args[1..]),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("""
        usage: Icewake.Content COMMAND [options]
          validate [--content DIR]                          check every scene, template and asset
          render-art [--root DIR] [--out DIR] [--sheet DIR] render the SVG sources to sprite atlases
        """);
    return 2;
}
