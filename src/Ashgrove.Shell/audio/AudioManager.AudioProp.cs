namespace Ashgrove.Shell.Audio;

public sealed partial class AudioManager
{
    /// <summary>One registered sound.</summary>
    public sealed class AudioProp
    {
        public string define = "";
        public int id;

        /// <summary>Resource path of the sound's <see cref="AudioConfig"/>.</summary>
        public string res = "";

        /// <summary>Keep one sound object for reuse.</summary>
        public bool cache;
        public bool ignorePause;

        /// <summary>The kept sound object of a cached sound.</summary>
        public Audio? audio;
    }
}
