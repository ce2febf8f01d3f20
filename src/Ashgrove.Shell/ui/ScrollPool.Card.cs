using Ashgrove.Engine;
using Ashgrove.Engine.UI;

namespace Ashgrove.Shell.UI;

public partial class ScrollPool
{
    /// <summary>
    /// A card: a copy of the template and the canvas group that hides it. Idle cards are hidden
    /// and let pointer hits through instead of being deactivated, so reusing one is cheap.
    /// </summary>
    public sealed class Card
    {
        public Card(GameObject gameObject)
        {
            this.gameObject = gameObject;
            rectTransform = (RectTransform)gameObject.transform;
            group = gameObject.GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        }

        public GameObject gameObject { get; }

        public RectTransform rectTransform { get; }

        public CanvasGroup group { get; }

        public void Show()
        {
            group.alpha = 1;
            group.blocksRaycasts = true;
        }

        public void Hide()
        {
            group.alpha = 0;
            group.blocksRaycasts = false;
        }
    }
}
