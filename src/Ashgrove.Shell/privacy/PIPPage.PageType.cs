namespace Ashgrove.Shell.Privacy;

public partial class PIPPage
{
    public enum PageType
    {
        /// <summary>A full page; one is current at a time.</summary>
        Page = 0,

        /// <summary>An overlay shown above the current page.</summary>
        Window = 1,
    }
}
