namespace Icewake.Game; internal static class AssemblyMarker { }
