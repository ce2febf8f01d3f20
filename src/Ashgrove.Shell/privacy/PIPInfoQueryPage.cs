namespace Ashgrove.Shell.Privacy;

/// <summary>
/// What the two personal-information pages share: each time one is shown it drops what it made
/// before and asks the SDK for the device's and the account's information; every answer (there
/// are two) is logged and turned into items by the page.
/// </summary>
public abstract class PIPInfoQueryPage : PIPPage
{
    public override void InnerShow()
    {
        base.InnerShow();
        ClearItems();
        var sdk = PIPSdk.Get(GetType().Name);
        if (sdk == null) return;
        sdk.DeviceInfo.QueryPrivacyInfo(PIPSdk.OnMain<IReadOnlyDictionary<string, object?>>(sdk, OnAnswer), PIPSdk.OnMain<int, string>(sdk, OnFailure));
        sdk.Account.QueryAccountInfo(PIPSdk.OnMain<IReadOnlyDictionary<string, object?>>(sdk, OnAnswer), PIPSdk.OnMain<int, string>(sdk, OnFailure));
    }

    /// <summary>Forgets the items of the last showing.</summary>
    protected abstract void ClearItems();

    /// <summary>The items of one answer.</summary>
    public abstract void CreateItems(IReadOnlyDictionary<string, object?> map);

    /// <summary>
    /// Hands each of <paramref name="keys"/> the answer has, as label and formatted text, to
    /// <paramref name="add"/>, in order; false, and the rest skipped, at a value that does not format.
    /// </summary>
    private protected bool AddKnownKeys(IReadOnlyDictionary<string, object?> map, ReadOnlySpan<(string Key, string Label, PIPInfoKeys.Kind Kind)> keys,
        Action<string, string> add)
    {
        foreach (var (key, label, kind) in keys)
        {
            if (!map.TryGetValue(key, out var value)) continue;
            var text = PIPInfoKeys.Format(GetType().Name, key, kind, value);
            if (text == null) return false;
            add(label, text);
        }
        return true;
    }

    public string GetTime(long timeStamp) => PIPInfoKeys.GetTime(timeStamp);

    private void OnAnswer(IReadOnlyDictionary<string, object?> map)
    {
        PIPInfoKeys.LogKeys(map);
        CreateItems(map);
    }

    private static void OnFailure(int code, string msg) => PIPInfoKeys.LogFailure(code);
}
