using Icewake.Platform.Core;

// Two behaviours that share a short name, so files must name them in full.
namespace Icewake.Platform.Tests.Content.Twins.Port
{
    public sealed class Twin : Behaviour
    {
        public int side;
    }
}

namespace Icewake.Platform.Tests.Content.Twins.Starboard
{
    public sealed class Twin : Behaviour
    {
        public int side;
    }
}
