/*
 * Groups the four margins of a ScrollPool as a value type, so editing a copy changes nothing in
 * the pool until it is assigned back.
 */
namespace Ashgrove.Shell.UI;

public partial class ScrollPool
{
    /// <summary>Margins inside the scrolled content, in UI units.</summary>
    [Serializable]
    public struct Padding
    {
        public int left;
        public int right;
        public int top;
        public int bottom;

        public Padding(int left, int right, int top, int bottom)
        {
            this.left = left;
            this.right = right;
            this.top = top;
            this.bottom = bottom;
        }
    }
}
