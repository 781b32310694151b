using Icewake.Content.Art;

return args.Length > 0 && args[0] == "render-art"
    ? RenderArtCommand.Run(args[1..])
    : Usage();

static int Usage()
{
    Console.Error.WriteLine("usage: Icewake.Content render-art [--root DIR] [--out DIR] [--sheet DIR]");
    return 2;
}
