using System.Numerics;
using Ashgrove.Engine.Assets;

namespace Ashgrove.Engine.UI;

/// <summary>
/// A choice of one option from a list. The caption shows the chosen option; a click (or Return or
/// Space while selected) opens the list, a copy of <see cref="template"/> drawn above everything
/// else with one item per option; picking an item sets <see cref="value"/> and closes the list, and
/// a click anywhere outside it closes it unchanged. While open, Up and Down move through the items
/// (the list scrolls to keep the highlighted one in view), Return picks it and Escape closes; while
/// closed and selected, Up and Down step the value.
/// </summary>
/// <remarks>
/// The template is an inactive object holding a <see cref="Toggle"/>, the item, under a content
/// rectangle anchored to its top; an optional <see cref="ScrollRect"/> on the template scrolls a
/// long list. <see cref="itemText"/> and <see cref="itemImage"/> lie inside the item.
/// </remarks>
public class Dropdown : Selectable, IPointerClickHandler
{
    [Serializable]
    public class OptionData
    {
        [SerializeField] private string? m_Text;
        [SerializeField] private Sprite? m_Image;

        public OptionData()
        {
        }

        public OptionData(string? text) => m_Text = text;

        public OptionData(Sprite? image) => m_Image = image;

        public OptionData(string? text, Sprite? image)
        {
            m_Text = text;
            m_Image = image;
        }

        public string? text
        {
            get => m_Text;
            set => m_Text = value;
        }

        public Sprite? image
        {
            get => m_Image;
            set => m_Image = value;
        }
    }

    [Serializable]
    public class DropdownEvent : UIEvent<int>
    {
    }

    /// <summary>The list draws above every ordinary canvas; its click catcher just below it.</summary>
    internal const int ListSortingOrder = 30000;

    [SerializeField] private RectTransform? m_Template;
    [SerializeField] private Text? m_CaptionText;
    [SerializeField] private Image? m_CaptionImage;
    [SerializeField] private Text? m_ItemText;
    [SerializeField] private Image? m_ItemImage;
    [SerializeField] private int m_Value;
    [SerializeField] private List<OptionData> m_Options = new();
    [SerializeField] private DropdownEvent m_OnValueChanged = new();

    [NonSerialized] private GameObject? list;
    [NonSerialized] private GameObject? blocker;
    [NonSerialized] private readonly List<Toggle> items = new();
    [NonSerialized] private ScrollRect? listScroll;
    [NonSerialized] private int highlighted;

    public RectTransform? template
    {
        get => m_Template;
        set
        {
            m_Template = value;
            RefreshShownValue();
        }
    }

    public Text? captionText
    {
        get => m_CaptionText;
        set
        {
            m_CaptionText = value;
            RefreshShownValue();
        }
    }

    public Image? captionImage
    {
        get => m_CaptionImage;
        set
        {
            m_CaptionImage = value;
            RefreshShownValue();
        }
    }

    public Text? itemText
    {
        get => m_ItemText;
        set => m_ItemText = value;
    }

    public Image? itemImage
    {
        get => m_ItemImage;
        set => m_ItemImage = value;
    }

    public List<OptionData> options
    {
        get => m_Options;
        set
        {
            m_Options = value ?? new List<OptionData>();
            Set(m_Value, false);
            RefreshShownValue();
        }
    }

    public DropdownEvent onValueChanged
    {
        get => m_OnValueChanged;
        set => m_OnValueChanged = value ?? new DropdownEvent();
    }

    /// <summary>The index of the chosen option, kept within the options (0 when there are none).</summary>
    public int value
    {
        get => m_Value;
        set => Set(value, true);
    }

    /// <summary>Whether the list is open.</summary>
    public bool IsExpanded => list is not null;

    public void SetValueWithoutNotify(int input) => Set(input, false);

    public void AddOptions(List<OptionData> newOptions)
    {
        ArgumentNullException.ThrowIfNull(newOptions);
        m_Options.AddRange(newOptions);
        RefreshShownValue();
    }

    public void AddOptions(List<string> newOptions)
    {
        ArgumentNullException.ThrowIfNull(newOptions);
        foreach (var t in newOptions) m_Options.Add(new OptionData(t));
        RefreshShownValue();
    }

    public void AddOptions(List<Sprite> newOptions)
    {
        ArgumentNullException.ThrowIfNull(newOptions);
        foreach (var s in newOptions) m_Options.Add(new OptionData(s));
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        m_Options.Clear();
        m_Value = 0;
        RefreshShownValue();
    }

    /// <summary>Shows the chosen option in the caption; an empty caption when there are no options.</summary>
    public void RefreshShownValue()
    {
        var option = m_Value >= 0 && m_Value < m_Options.Count ? m_Options[m_Value] : null;
        if (m_CaptionText is not null) m_CaptionText.text = option?.text ?? "";
        if (m_CaptionImage is not null)
        {
            m_CaptionImage.sprite = option?.image;
            m_CaptionImage.enabled = option?.image is not null;
        }
    }

    private void Set(int input, bool sendCallback)
    {
        int v = m_Options.Count == 0 ? 0 : Math.Clamp(input, 0, m_Options.Count - 1);
        if (v == m_Value) return;
        m_Value = v;
        RefreshShownValue();
        if (sendCallback) m_OnValueChanged.Invoke(v);
    }

    protected internal override void Awake()
    {
        base.Awake();
        m_Template?.gameObject.SetActive(false);
    }

    protected internal override void Start() => RefreshShownValue();

    protected internal override void OnDisable()
    {
        Hide();
        base.OnDisable();
    }

    protected internal override void OnDestroy() => Hide();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        Show();
    }

    /// <summary>Opens the list; an invalid template is logged and nothing opens.</summary>
    public void Show()
    {
        if (!IsActive() || !IsInteractable() || list is not null) return;
        var itemTemplate = m_Template?.GetComponentInChildren<Toggle>(true);
        if (m_Template is null || itemTemplate is null || itemTemplate.transform == m_Template || itemTemplate.transform.parent is not RectTransform)
        {
            Log.Error($"The dropdown template is not valid: {name} needs a template with an item Toggle inside a content rectangle.");
            return;
        }
        var root = RootCanvas();
        if (root is null)
        {
            Log.Error($"The dropdown {name} is not under a canvas.");
            return;
        }

        list = EngineObject.Instantiate(m_Template.gameObject, transform, false);
        list.name = "Dropdown List";
        list.SetActive(true);
        var listCanvas = list.GetComponent<Canvas>() ?? list.AddComponent<Canvas>();
        listCanvas.overrideSorting = true;
        listCanvas.sortingOrder = ListSortingOrder;
        if (list.GetComponent<GraphicRaycaster>() is null) list.AddComponent<GraphicRaycaster>();
        listScroll = list.GetComponent<ScrollRect>();

        var item = (RectTransform)Counterpart(m_Template, list.transform, itemTemplate.transform)!;
        var content = (RectTransform)item.parent!;
        BuildItems(item, content);
        item.gameObject.SetActive(false);
        FitAndPlace((RectTransform)list.transform, content);

        blocker = CreateBlocker(root);
        highlighted = m_Value;
        ScrollIntoView(highlighted);
    }

    /// <summary>Closes the list without changing the value.</summary>
    public void Hide()
    {
        if (list is null) return;
        bool hadFocus = OwnsSelection();
        // Deactivated now so that nothing hits or draws it; removed at the end of the frame.
        list.SetActive(false);
        EngineObject.Destroy(list);
        if (blocker is not null)
        {
            blocker.SetActive(false);
            EngineObject.Destroy(blocker);
        }
        list = null;
        blocker = null;
        listScroll = null;
        items.Clear();
        if (hadFocus && IsActive() && EventSystem.current is { alreadySelecting: false } es) es.SetSelectedGameObject(gameObject);
    }

    private bool OwnsSelection()
    {
        var selected = EventSystem.current?.currentSelectedGameObject;
        if (selected is null) return true;
        for (var t = selected.transform; t != null; t = t.parent)
        {
            if (t.gameObject == list || t.gameObject == blocker || t == transform) return true;
        }
        return false;
    }

    private void BuildItems(RectTransform item, RectTransform content)
    {
        var text = m_ItemText is not null ? Counterpart(m_Template!, list!.transform, m_ItemText.transform) : null;
        var image = m_ItemImage is not null ? Counterpart(m_Template!, list!.transform, m_ItemImage.transform) : null;
        var textPath = text is not null ? PathBelow(item, text) : null;
        var imagePath = image is not null ? PathBelow(item, image) : null;

        var contentRect = content.rect;
        var itemRect = ItemRectIn(content, item);
        float height = itemRect.height;
        float topPad = contentRect.yMax - itemRect.yMax;
        float bottomPad = itemRect.yMin - contentRect.yMin;
        var pivot = item.pivot;
        for (int i = 0; i < m_Options.Count; i++)
        {
            var copy = EngineObject.Instantiate(item.gameObject, content, false);
            copy.name = $"Item {i}: {m_Options[i].text}";
            copy.SetActive(true);
            var rt = (RectTransform)copy.transform;
            rt.anchorMin = new Vector2(item.anchorMin.X, 1);
            rt.anchorMax = new Vector2(item.anchorMax.X, 1);
            rt.sizeDelta = new Vector2(item.sizeDelta.X, height);
            rt.anchoredPosition = new Vector2(item.anchoredPosition.X, -(topPad + i * height) - height * (1 - pivot.Y));
            var toggle = copy.GetComponent<Toggle>()!;
            toggle.SetIsOnWithoutNotify(i == m_Value);
            int index = i;
            toggle.onValueChanged.AddListener(_ => OnSelectItem(index));
            if (textPath is not null && Below(rt, textPath)?.GetComponent<Text>() is { } label) label.text = m_Options[i].text ?? "";
            if (imagePath is not null && Below(rt, imagePath)?.GetComponent<Image>() is { } picture)
            {
                picture.sprite = m_Options[i].image;
                picture.enabled = m_Options[i].image is not null;
            }
            items.Add(toggle);
        }
        float wanted = topPad + m_Options.Count * height + bottomPad;
        content.sizeDelta = new Vector2(content.sizeDelta.X, content.sizeDelta.Y + wanted - contentRect.height);
    }

    private static Rect ItemRectIn(RectTransform content, RectTransform item)
    {
        var corners = new Vector3[4];
        item.GetWorldCorners(corners);
        var a = content.InverseTransformPoint(corners[0]);
        var b = content.InverseTransformPoint(corners[2]);
        return Rect.MinMaxRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    /// <summary>Shrinks a short list to its items and opens it upwards when it would leave the screen at the bottom.</summary>
    private void FitAndPlace(RectTransform listRect, RectTransform content)
    {
        float extra = listRect.rect.height - content.rect.height;
        if (extra > 0) listRect.sizeDelta = new Vector2(listRect.sizeDelta.X, listRect.sizeDelta.Y - extra);
        var corners = new Vector3[4];
        listRect.GetWorldCorners(corners);
        if (corners[0].Y >= 0) return;
        var min = listRect.anchorMin;
        var max = listRect.anchorMax;
        listRect.anchorMin = new Vector2(min.X, 1 - max.Y);
        listRect.anchorMax = new Vector2(max.X, 1 - min.Y);
        listRect.pivot = new Vector2(listRect.pivot.X, 1 - listRect.pivot.Y);
        listRect.anchoredPosition = new Vector2(listRect.anchoredPosition.X, -listRect.anchoredPosition.Y);
    }

    /// <summary>A transparent full-screen catcher just below the list: a click outside the list closes it.</summary>
    private GameObject CreateBlocker(Canvas root)
    {
        var go = new GameObject("Blocker", typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        rt.SetParent(root.transform, false);
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        rt.anchoredPosition = Vector2.Zero;
        var canvas = go.AddComponent<Canvas>();
        canvas.overrideSorting = true;
        canvas.sortingOrder = ListSortingOrder - 1;
        go.AddComponent<GraphicRaycaster>();
        go.AddComponent<Image>().color = new Color(0, 0, 0, 0);
        go.AddComponent<Button>().onClick.AddListener(Hide);
        return go;
    }

    private Canvas? RootCanvas()
    {
        Canvas? found = null;
        for (var t = transform; t != null; t = t.parent)
        {
            if (t.gameObject.GetComponent<Canvas>() is { isActiveAndEnabled: true } c) found = c;
        }
        return found;
    }

    private void OnSelectItem(int index)
    {
        if (list is null) return;
        value = index;
        Hide();
    }

    protected internal override void Update()
    {
        if (list is not null)
        {
            if (Input.GetKeyDown(KeyCode.Escape)) Hide();
            else if (Input.GetKeyDown(KeyCode.Return) && items.Count > 0) OnSelectItem(highlighted);
            else if (Input.GetKeyDown(KeyCode.DownArrow)) Highlight(highlighted + 1);
            else if (Input.GetKeyDown(KeyCode.UpArrow)) Highlight(highlighted - 1);
            return;
        }
        if (!IsInteractable() || EventSystem.current?.currentSelectedGameObject != gameObject) return;
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.Space)) Show();
        else if (Input.GetKeyDown(KeyCode.DownArrow)) value = m_Value + 1;
        else if (Input.GetKeyDown(KeyCode.UpArrow)) value = m_Value - 1;
    }

    private void Highlight(int index)
    {
        if (items.Count == 0) return;
        highlighted = Math.Clamp(index, 0, items.Count - 1);
        if (EventSystem.current is { alreadySelecting: false } es) es.SetSelectedGameObject(items[highlighted].gameObject);
        ScrollIntoView(highlighted);
    }

    /// <summary>Scrolls the list so that item <paramref name="index"/> is fully visible.</summary>
    private void ScrollIntoView(int index)
    {
        if (listScroll?.content is not { } content || index < 0 || index >= items.Count) return;
        var view = listScroll.viewRect;
        float hidden = content.rect.height - view.rect.height;
        if (hidden <= 0) return;
        // Item edges measured from the content's top, and the part of the content the view shows now.
        var itemRect = ItemRectIn(content, (RectTransform)items[index].transform);
        float itemTop = content.rect.yMax - itemRect.yMax;
        float itemBottom = content.rect.yMax - itemRect.yMin;
        float shownTop = (1 - listScroll.verticalNormalizedPosition) * hidden;
        float shownBottom = shownTop + view.rect.height;
        float top = shownTop;
        if (itemTop < shownTop) top = itemTop;
        else if (itemBottom > shownBottom) top = itemBottom - view.rect.height;
        listScroll.verticalNormalizedPosition = 1 - MathEx.Clamp01(top / hidden);
    }

    /// <summary>The object in <paramref name="copyRoot"/> at the place <paramref name="original"/> has under <paramref name="templateRoot"/>.</summary>
    private static Transform? Counterpart(Transform templateRoot, Transform copyRoot, Transform original) =>
        PathBelow(templateRoot, original) is { } path ? Below(copyRoot, path) : null;

    /// <summary>Sibling indexes from <paramref name="root"/> down to <paramref name="t"/>; null when <paramref name="t"/> is not below it.</summary>
    private static List<int>? PathBelow(Transform root, Transform t)
    {
        var path = new List<int>();
        var at = t;
        for (; at != null && at != root; at = at.parent) path.Insert(0, at.GetSiblingIndex());
        return at == root ? path : null;
    }

    private static Transform? Below(Transform root, List<int>? path)
    {
        if (path is null) return null;
        var at = root;
        foreach (int i in path)
        {
            if (i >= at.childCount) return null;
            at = at.GetChild(i);
        }
        return at;
    }
}
