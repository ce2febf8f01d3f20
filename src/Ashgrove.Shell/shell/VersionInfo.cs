namespace Ashgrove.Shell.Shell;

public static partial class GameConfig
{
    /// <summary>
    /// A content version record: the running version, the local record of the update driver and
    /// the version service's answer. Member names are those of the service's JSON answer.
    /// </summary>
    public sealed class VersionInfo
    {
        public int MainVersion;
        public int SubVersion;
        public uint FatChecksumGroup;
        public string ResRoot = "";
        public string ResRootPublish = "";
        public string ResRootPublishOVS = "";
        public string ApkUrl = "";
        public string IpaUrl = "";
        public string versionJson = "";
        public string area = "";

        public VersionInfo()
        {
        }

        public VersionInfo(int main, int sub)
        {
            MainVersion = main;
            SubVersion = sub;
        }

        public VersionInfo(int code)
        {
            MainVersion = code / 10000;
            SubVersion = code % 10000;
        }

        public int GetVersionCode() => SubVersion + MainVersion * 10000;

        /// <summary>Sets main and sub from a version code; the other fields stay.</summary>
        public void SetVersionCode(int code)
        {
            MainVersion = code / 10000;
            SubVersion = code % 10000;
        }

        /// <summary>main.(sub / 100).(sub % 100): sub version 2229 of main 2 is "2.22.29".</summary>
        public string GetVersion() => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}.{1}.{2}", MainVersion, SubVersion / 100, SubVersion % 100);

        public override string ToString() => GetVersion();
    }
}
