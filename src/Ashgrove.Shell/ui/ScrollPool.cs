using System.Collections;
using System.Numerics;
using Ashgrove.Engine;
using Ashgrove.Engine.UI;

namespace Ashgrove.Shell.UI;

/// <summary>
/// Turns a scroll view into a list of any length that keeps only as many cards as cover the view
/// (plus one line) and reuses them while the content scrolls; a script fills each card. Items are
/// numbered from 1. The variants decide where cards go; this class keeps the window of shown
/// items and moves cards from one end of it to the other.
/// </summary>
public partial class ScrollPool : Behaviour
{
    /// <summary>The object with the scroll view; its rectangle is the visible area.</summary>
    public GameObject? scrollRect;

    /// <summary>The scrolled content rectangle; cards are its children.</summary>
    public GameObject? scrollList;

    /// <summary>The card template.</summary>
    public GameObject? prefab;

    /// <summary>Keep the template out of the pool; when false the template itself becomes the first card.</summary>
    public bool keepPrefab = true;

    public Padding padding;

    /// <summary>Added to the target offset when jumping to an item.</summary>
    public float locationOffset;

    /// <summary>Measured from the template when the list is set up.</summary>
    public Vector2 cardSize;

    [NonSerialized] public readonly List<Card> pool = new();
    [NonSerialized] public readonly Dictionary<int, Card> curCards = new();
    [NonSerialized] public readonly List<int> curView = new();

    [NonSerialized] public int curStartIndex = 1;
    [NonSerialized] public int userTargetIndex;
    [NonSerialized] public int dataNum;
    [NonSerialized] public int poolSize;
    [NonSerialized] public bool readyBase;
    [NonSerialized] public bool readyStart;
    [NonSerialized] public bool readyData;
    [NonSerialized] public Action<int, GameObject>? userInitFunc;
    [NonSerialized] public Action? userInitFinishCb;

    [NonSerialized] private Action<Vector2>? scrollHandler;
    [NonSerialized] private ScrollRect? listenedView;
    [NonSerialized] private bool settingUp;

    private Action<Vector2> ScrollHandler => scrollHandler ??= OnScrollChanged;

    /// <summary>The visible area.</summary>
    protected RectTransform? ViewRect => scrollRect != null ? scrollRect.transform as RectTransform : null;

    /// <summary>The scrolled content.</summary>
    protected RectTransform? ListRect => scrollList != null ? scrollList.transform as RectTransform : null;

    protected override void OnEnable()
    {
        if (!readyBase) StartBaseSetup();
    }

    protected override void OnDisable()
    {
        // A set-up cut short by deactivation starts over on the next enable instead of leaving the list stuck half ready.
        if (settingUp)
        {
            settingUp = false;
            readyBase = false;
        }
    }

    protected override void OnDestroy() => StopListening();

    public void OnInitFinish(Action? callback) => userInitFinishCb = callback;

    public void InitPool(int objNum, Action<int, GameObject>? initFunc) => InitPool(objNum, initFunc, 0);

    public void InitPool(int objNum, Action<int, GameObject>? initFunc, int targetIndex)
    {
        ReleaseAll();
        userTargetIndex = targetIndex;
        dataNum = objNum;
        userInitFunc = initFunc;
        readyData = true;
        if (readyBase && readyStart) Initialize();
        else if (gameObject.activeInHierarchy && !settingUp) StartBaseSetup();
    }

    /// <summary>Measure the template again at the next InitPool or enable.</summary>
    public void ReloadConfig()
    {
        readyBase = false;
        StopListening();
    }

    public virtual void SetListPivot()
    {
    }

    /// <summary>Scrolls so that item <paramref name="index"/> is at the start; 0 leaves the content where it is.</summary>
    public void SetListAtIndex(int index)
    {
        if (index == 0) return;
        var list = ListRect;
        if (list != null) list.anchoredPosition = GetTargetPos(index);
    }

    public virtual Vector2 GetTargetPos(int index) => Vector2.Zero;

    public virtual void InitListSize(int num)
    {
    }

    public virtual int GetStartIndex() => 1;

    public virtual void InitCardPosAndName(int index, GameObject card)
    {
    }

    public virtual int GetMaxPoolSize() => 1;

    /// <summary>The item indices of the shown window.</summary>
    public int[] GetCurView()
    {
        int first = WindowFirst, last = WindowLast;
        var view = new int[Math.Max(0, last - first + 1)];
        for (int i = 0; i < view.Length; i++) view[i] = first + i;
        return view;
    }

    public void SetPadding(int left, int right, int top, int bottom) => padding = new Padding(left, right, top, bottom);

    /// <summary>Runs the fill function again for every shown item.</summary>
    public void _RefreshList()
    {
        for (int i = WindowFirst, last = WindowLast; i <= last; i++) SetupCard(i);
    }

    /// <summary>The start of the window for the current scroll position, kept so that the window never runs past the last item.</summary>
    public int GetViewStartIndex()
    {
        int s = GetStartIndex();
        int limit = dataNum - poolSize + 1;
        return Math.Max(1, s <= limit ? s : limit);
    }

    private int WindowFirst => poolSize < dataNum ? curStartIndex : 1;

    private int WindowLast => poolSize < dataNum ? curStartIndex + poolSize - 1 : dataNum;

    private void StartBaseSetup()
    {
        if (!gameObject.activeInHierarchy) return;
        settingUp = true;
        StartCoroutine(BaseSetup());
    }

    private IEnumerator BaseSetup()
    {
        var view = ViewRect;
        var list = ListRect;
        if (view == null || list == null || prefab == null || prefab.transform is not RectTransform)
        {
            settingUp = false;
            yield break;
        }
        readyBase = true;
        SetListPivot();
        SetListAtIndex(1);
        yield return new WaitForEndOfFrame();

        // Cards are hidden templates: measured, pinned at their top-left corner.
        var template = prefab;
        if (template == null)
        {
            settingUp = false;
            readyBase = false;
            yield break;
        }
        template.SetActive(true);
        var card = new Card(template);
        card.Hide();
        var rect = card.rectTransform.rect;
        cardSize = new Vector2(rect.width, rect.height);
        card.rectTransform.pivot = new Vector2(0, 1);
        if (!keepPrefab && !readyStart)
        {
            pool.Add(card);
            template.transform.SetParent(list, false);
        }
        settingUp = false;
        readyStart = true;
        Initialize();
    }

    private void Initialize()
    {
        if (!readyBase || !readyStart || !readyData) return;
        poolSize = GetMaxPoolSize();
        InitListSize(dataNum);
        SetListAtIndex(userTargetIndex);
        curStartIndex = GetViewStartIndex();
        for (int i = WindowFirst, last = WindowLast; i <= last; i++) SetupCard(i);

        StopListening();
        var view = scrollRect != null ? scrollRect.GetComponent<ScrollRect>() : null;
        if (view is null)
        {
            Log.Error($"ScrollPool: the object '{scrollRect?.name}' in scrollRect has no ScrollRect component; the list will not follow scrolling");
        }
        else
        {
            view.onValueChanged.AddListener(ScrollHandler);
            listenedView = view;
        }
        userInitFinishCb?.Invoke();
    }

    private void StopListening()
    {
        if (listenedView is not null) listenedView.onValueChanged.RemoveListener(ScrollHandler);
        listenedView = null;
        // Also when the view was changed since: the handler is attached once at most.
        var view = scrollRect != null ? scrollRect.GetComponent<ScrollRect>() : null;
        view?.onValueChanged.RemoveListener(ScrollHandler);
    }

    private void OnScrollChanged(Vector2 _)
    {
        if (poolSize >= dataNum) return;
        int target = GetViewStartIndex();
        // One card at a time from one end of the window to the other: every item passed is filled once.
        while (curStartIndex > target)
        {
            ReleaseCard(curStartIndex + poolSize - 1);
            curStartIndex--;
            SetupCard(curStartIndex);
        }
        while (curStartIndex < target)
        {
            ReleaseCard(curStartIndex);
            curStartIndex++;
            SetupCard(curStartIndex + poolSize - 1);
        }
    }

    private void SetupCard(int index)
    {
        var list = ListRect;
        if (list == null || prefab == null) return;
        if (!curCards.TryGetValue(index, out var card))
        {
            if (pool.Count > 0)
            {
                card = pool[0];
                pool.RemoveAt(0);
            }
            else
            {
                var copy = EngineObject.Instantiate(prefab);
                if (!copy.activeSelf) copy.SetActive(true);
                copy.transform.SetParent(list, false);
                card = new Card(copy);
            }
            var rt = card.rectTransform;
            rt.anchorMin = new Vector2(0, 1);
            rt.anchorMax = new Vector2(0, 1);
            rt.sizeDelta = cardSize;
            curCards[index] = card;
        }
        InitCardPosAndName(index, card.gameObject);
        card.rectTransform.SetSiblingIndex(index - curStartIndex);
        userInitFunc?.Invoke(index, card.gameObject);
        card.Show();
    }

    private void ReleaseCard(int index)
    {
        if (!curCards.Remove(index, out var card)) return;
        card.Hide();
        card.gameObject.name = "objCached";
        pool.Add(card);
    }

    private void ReleaseAll()
    {
        if (curCards.Count == 0) return;
        // Ascending order, so the pool hands cards out again in list order.
        int min = int.MaxValue, max = int.MinValue;
        foreach (var k in curCards.Keys)
        {
            min = Math.Min(min, k);
            max = Math.Max(max, k);
        }
        for (int i = min; i <= max && curCards.Count > 0; i++) ReleaseCard(i);
    }

    /// <summary>"(int)(size / step)" plus 2 when the remainder is more than the gap, else plus 1: the lines that can be seen at once.</summary>
    protected static int LinesCovering(float viewSize, float step, float gap)
    {
        if (step <= 0) return 0;
        int whole = (int)(viewSize / step);
        return whole + (viewSize % step > gap ? 2 : 1);
    }
}
