namespace Icewake.Platform; public static class Marker { }
