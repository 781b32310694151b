using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Icewake.Game.Tests")]
[assembly: InternalsVisibleTo("Icewake.Bench")]
[assembly: InternalsVisibleTo("Icewake.Stress")]
[assembly: InternalsVisibleTo("Icewake.Stress.Tests")]
[assembly: InternalsVisibleTo("Icewake.Content")]
