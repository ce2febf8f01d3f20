namespace Ashgrove.Shell.Resource;

public sealed partial class XFat
{
    /// <summary>A scene, by the name the engine knows it, held in the pack named by <see cref="bundle"/>.</summary>
    public sealed class Scene : Entry
    {
        public Scene()
            : base(EntryType.Scene)
        {
        }

        public string bundle = "";
    }
}
