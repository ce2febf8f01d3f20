using Ashgrove.Engine.UI;

namespace Ashgrove.Engine;

public static partial class GUI
{
    /// <summary>One world's immediate-mode GUI: open groups, styles, the behaviours that draw, and what they drew.</summary>
    internal sealed class State
    {
        internal readonly List<Group> Groups = new();
        internal readonly List<MonoBehaviour> Behaviours = new();
        internal readonly CanvasDrawList DrawList = new();
        internal readonly List<GUIDrawnControl> Drawn = new();
        // Events of the frame, reused; the first Count are live.
        internal readonly List<Event> Events = new();
        internal int eventCount;
        internal readonly List<TextGenerator> Texts = new();
        internal int textsUsed;
        internal readonly List<TextGenerator> Widths = new();
        internal int widthsUsed;
        internal Event? Current;
        internal System.Numerics.Vector2 lastPointer;
        internal bool pointerKnown;
        internal int nextControlId;
        internal int hotControl;
        internal Color color = Color.white;
        internal Color backgroundColor = Color.white;
        internal Color contentColor = Color.white;
        internal bool enabled = true;
        internal int fontSize = GUIDrawing.FontSize;
        internal readonly List<GUILayout.Cursor> Cursors = new();
    }
}
