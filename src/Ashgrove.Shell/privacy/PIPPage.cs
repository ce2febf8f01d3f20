using Ashgrove.Engine;

namespace Ashgrove.Shell.Privacy;

/// <summary>
/// A page of the privacy center. Pages are found through two registries built by
/// <see cref="SunpathPIP"/>: by page class and by object name.
/// </summary>
public partial class PIPPage : Behaviour
{
    public PageType pageType = PageType.Page;

    /// <summary>The page shown again when this one closes.</summary>
    public PIPPage? parent;

    public static Dictionary<Type, PIPPage> pages = new();
    public static Dictionary<string, PIPPage> pagesViaName = new();
    public static PIPPage? currentPage;

    static PIPPage()
    {
        EngineLoop.RegisterReset(() =>
        {
            pages = new Dictionary<Type, PIPPage>();
            pagesViaName = new Dictionary<string, PIPPage>();
            currentPage = null;
        });
    }

    public static T GetPage<T>() where T : PIPPage
    {
        if (pages.TryGetValue(typeof(T), out var page)) return (T)page;
        throw new KeyNotFoundException($"The privacy center layout has no {typeof(T).Name} page");
    }

    public static PIPPage GetPage(string name)
    {
        if (name != null && pagesViaName.TryGetValue(name, out var page)) return page;
        throw new KeyNotFoundException($"The privacy center layout has no page named '{name}'");
    }

    public static void SetPages(Dictionary<Type, PIPPage> pages, Dictionary<string, PIPPage> pagesViaName)
    {
        PIPPage.pages = pages ?? throw new ArgumentNullException(nameof(pages));
        PIPPage.pagesViaName = pagesViaName ?? throw new ArgumentNullException(nameof(pagesViaName));
    }

    /// <summary>Called once when the registry is built, while the page is still hidden.</summary>
    public virtual void Init()
    {
    }

    public virtual void Show() => Show(null);

    public virtual void Show(PIPPage? parent)
    {
        if (pageType == PageType.Page)
        {
            if (currentPage != null) currentPage.InnerClose();
            this.parent = parent;
            currentPage = this;
        }
        InnerShow();
    }

    public virtual void Close()
    {
        InnerClose();
        if (parent != null) parent.InnerShow();
    }

    public virtual void InnerShow() => gameObject.SetActive(true);

    public virtual void InnerClose() => gameObject.SetActive(false);

    /// <summary>
    /// The operation a control of the layout names (see <see cref="PIPPageAction"/>), or null when
    /// this page has none of that name. Pages with handlers of their own add theirs.
    /// </summary>
    public virtual Action? FindAction(string name) => name switch
    {
        "Close" => Close,
        "Show" => Show,
        _ => null,
    };
}
