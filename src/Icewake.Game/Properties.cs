using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Icewake.Game.Tests")]
[assembly: InternalsVisibleTo("Icewake.Bench")]
[assembly: InternalsVisibleTo("Icewake.Content")]
