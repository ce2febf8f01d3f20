using System.Numerics;
using Ashgrove.Engine;
using Ashgrove.Engine.UI;
using Ashgrove.Shell.UI;

namespace Ashgrove.Shell.Tests.UI;

/// <summary>
/// A clamped scroll view (its own rectangle is the visible area) with a content rectangle pinned
/// to its top-left corner, a card template outside it, and a pool component of type T.
/// </summary>
internal sealed class ScrollWorld<T> : IDisposable where T : ScrollPool
{
    public readonly UiWorld Ui;
    public readonly ScrollRect View;
    public readonly RectTransform Content;
    public readonly GameObject Template;
    public readonly T Pool;
    public readonly List<int> Filled = new();

    public ScrollWorld(Vector2 viewSize, Vector2 cardSize, HeadlessHost? host = null, Action<T>? configure = null)
    {
        Ui = new UiWorld(host);
        var view = Ui.Element("View", viewSize, default, typeof(Image), typeof(ScrollRect));
        Content = UiWorld.Element("Content", view, viewSize);
        Content.anchorMin = Content.anchorMax = new Vector2(0, 1);
        Content.pivot = new Vector2(0, 1);
        Content.anchoredPosition = Vector2.Zero;
        View = view.GetComponent<ScrollRect>()!;
        View.content = Content;
        View.movementType = ScrollRect.MovementType.Clamped;
        View.horizontal = typeof(T) == typeof(HorizontalScrollPool);
        View.vertical = !View.horizontal;
        Template = Ui.Element("Card", cardSize, default, typeof(Image)).gameObject;
        Pool = new GameObject("List", typeof(RectTransform)).AddComponent<T>();
        Pool.scrollRect = view.gameObject;
        Pool.scrollList = Content.gameObject;
        Pool.prefab = Template;
        configure?.Invoke(Pool);
    }

    public Action<int, GameObject> Fill => (i, _) => Filled.Add(i);

    /// <summary>Starts the list and lets its two-frame set-up finish.</summary>
    public void Init(int count, int target = 0)
    {
        Pool.InitPool(count, Fill, target);
        Ui.Frame();
    }

    public void ScrollTo(Vector2 position)
    {
        Content.anchoredPosition = position;
        Ui.Frame();
    }

    /// <summary>Shown cards by name, in sibling order.</summary>
    public IEnumerable<string> Shown =>
        Enumerable.Range(0, Content.childCount).Select(i => Content.GetChild(i).gameObject)
            .Where(go => go.GetComponent<CanvasGroup>() is { alpha: 1 }).Select(go => go.name);

    public void Dispose() => Ui.Dispose();
}
