using Ashgrove.Engine;

namespace Ashgrove.Shell.Shell;

/// <summary>An overlay component attached at boot; it draws nothing in this build.</summary>
public sealed class DevelopmentTips : Behaviour
{
}
