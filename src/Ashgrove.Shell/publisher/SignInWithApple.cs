using Ashgrove.Engine;

namespace Ashgrove.Shell.Publisher;

/// <summary>
/// The receiver of Sign-in-with-Apple answers. This platform has no Apple sign-in, so nothing
/// ever answers; the component only marks the receiver object.
/// </summary>
public sealed class SignInWithApple : Behaviour
{
}
