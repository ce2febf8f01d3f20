using System.Numerics;

namespace Ashgrove.Shell.Battle;

public sealed partial class CameraShake
{
    /// <summary>One running shake on one camera.</summary>
    public sealed class ShakeState
    {
        public ShakeState(Vector3 position, Quaternion rotation, Vector2 guiPosition)
        {
            startPosition = shakePosition = position;
            startRotation = shakeRotation = rotation;
            guiStartPosition = guiShakePosition = guiPosition;
        }

        public Vector3 startPosition;
        public Quaternion startRotation;
        public Vector2 guiStartPosition;

        /// <summary>Current view offset.</summary>
        public Vector3 shakePosition;

        /// <summary>Current view rotation.</summary>
        public Quaternion shakeRotation;

        /// <summary>Current GUI offset in pixels.</summary>
        public Vector2 guiShakePosition;
    }
}
