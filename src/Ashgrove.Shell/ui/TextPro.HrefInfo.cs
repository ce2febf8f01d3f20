using Ashgrove.Engine;

namespace Ashgrove.Shell.UI;

public partial class TextPro
{
    /// <summary>One link of the current text: its vertex range, its target and one box per line it spans.</summary>
    public sealed class HrefInfo
    {
        /// <summary>First vertex of the link text.</summary>
        public int startIndex;

        /// <summary>Last vertex of the link text.</summary>
        public int endIndex;

        /// <summary>The link target.</summary>
        public string name = "";

        /// <summary>In the text's local coordinates, one per line.</summary>
        public readonly List<Rect> boxes = new();
    }
}
