/*
 * Exposes the helper class to Lua scripts as one table named "GUtility". Registration chains an
 * entry for each script-visible function or property; most entries forward typed arguments
 * straight to the C# method. Three go through raw handlers instead, which read their arguments
 * from the call context by 1-based position, push their results in order and return how many they
 * pushed. The two hash handlers share a reader that decides whether a Lua string is treated as
 * text or as bytes. No state is kept here: the clock offset that scripts can write lives in the
 * bound class.
 */
using System.Text;
using System.Text.Unicode;
using Ashgrove.Engine.Assets;
using Ashgrove.Engine.Networking;
using Ashgrove.Engine.UI;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Update;

public static class GUtilityLua
{
    /// <summary>
    /// CompressZip(entryName, data): true, the archive's length and its bytes; true and 0 when the
    /// data is not a byte string. A failure is a script error.
    /// </summary>
    private static int CompressZip(LuaCallContext ctx)
    {
        var entryName = ctx.Get<string>(1);
        // The test is on the Lua type, so only a real string reaches the compressor. An empty
        // string counts as data and yields an archive with one empty entry, whose length is above
        // 0; a length of 0 therefore only means "no byte string given".
        if (ctx.TypeOf(2) != LuaType.String)
        {
            ctx.Push(true);
            ctx.Push(0);
            // The count must match the pushes: two here, with no third result, against three on
            // the success path.
            return 2;
        }
        int length = GUtility.CompressBytes(entryName, ctx.Get<byte[]>(2), out var archive);
        ctx.Push(true);
        ctx.Push(length);
        ctx.Push(archive);
        return 3;
    }

    // Scripts keep bytes in strings. Decoding one that is not valid UTF-8 to text would replace its
    // bad sequences, so such a string is hashed as the bytes it is; valid UTF-8 keeps the text form.
    private static int Md5Sum(LuaCallContext ctx)
    {
        // For valid UTF-8 the choice of overload does not alter the digest, since encoding the
        // text again restores the same bytes.
        ctx.Push(ReadTextOrBytes(ctx, out var text, out var bytes) ? GUtility.Md5Sum(text) : GUtility.Md5Sum(bytes));
        return 1;
    }

    /// <summary>
    /// Here the choice does alter the result, because the text overload counts code units and turns
    /// each one above 127 into "?". The valid bytes C3 A9 decode to one character and give the CRC
    /// of a single "?", while the invalid lone byte FF is summed as FF itself.
    /// </summary>
    private static int CrcHash(LuaCallContext ctx)
    {
        ctx.Push(ReadTextOrBytes(ctx, out var text, out var bytes) ? GUtility.CrcHash(text) : GUtility.CrcHash(bytes));
        return 1;
    }

    /// <summary>True with the text of argument 1, or false with its bytes when it is a string that is not valid UTF-8.</summary>
    private static bool ReadTextOrBytes(LuaCallContext ctx, out string text, out byte[] bytes)
    {
        // Both outputs start empty, so the one that the return value does not select is never
        // null.
        text = "";
        bytes = [];
        if (ctx.TypeOf(1) == LuaType.String)
        {
            var raw = ctx.Get<byte[]>(1);
            // An empty string is valid UTF-8 and takes the text path.
            if (!Utf8.IsValid(raw))
            {
                bytes = raw;
                return false;
            }
            text = Encoding.UTF8.GetString(raw);
            return true;
        }
        // Numbers read as their text, nil as none; anything else is the binding's own error.
        text = ctx.Get<string>(1);
        // A null text may leave here: both hash overloads for text treat null as "".
        return true;
    }

    /// <summary>
    /// The quoted names are what scripts call, so renaming a C# method leaves scripts working as
    /// long as its string stays. Raw entries serve calls whose result count varies or whose
    /// argument needs its type inspected first. Only serverTimeOffset gets a setter; writing it
    /// shifts ServerTime, ServerDateTime and the number NoCacheUrl appends, until
    /// SyncTimeFromServer or a reset replaces it.
    /// </summary>
    public static void Register(LuaState lua) =>
        lua.StaticClass(typeof(GUtility), "GUtility")
            .Static("GetPlatformName", () => GUtility.GetPlatformName())
            .Static("LoadTextFromStreamingAssets", (string path) => GUtility.LoadTextFromStreamingAssets(path))
            .Static("LoadBytesFromStreamingAssets", (string path) => GUtility.LoadBytesFromStreamingAssets(path))
            .Static("HashString", (string s) => GUtility.HashString(s))
            .Raw("Md5Sum", Md5Sum)
            .Static("ForceRebuildLayoutImmediate", (RectTransform rect) => GUtility.ForceRebuildLayoutImmediate(rect))
            .Raw("CrcHash", CrcHash)
            .Static("ComputeFileChecksum", (string path) => GUtility.ComputeFileChecksum(path))
            .Static("TimeStampToDateTime", (int timeStamp) => GUtility.TimeStampToDateTime(timeStamp))
            .Static("DateTimeToTimeStamp", (DateTime dateTime) => GUtility.DateTimeToTimeStamp(dateTime))
            .Static("iclock", () => GUtility.iclock())
            .Static("GetNaturalDaysCount", (DateTime start, DateTime end) => GUtility.GetNaturalDaysCount(start, end))
            .Static("GetHoursCount", (DateTime start, DateTime end) => GUtility.GetHoursCount(start, end))
            .Static("SyncTimeFromServer", (int serverTime) => GUtility.SyncTimeFromServer(serverTime))
            .Static("NoCacheUrl", (string url) => GUtility.NoCacheUrl(url))
            .Static("UnZipFile", (byte[] bytes, string outPath) => GUtility.UnZipFile(bytes, outPath))
            .Static("RayCastUI", (float x, float y) => GUtility.RayCastUI(x, y))
            .Static("GetStringLength", (string s) => GUtility.GetStringLength(s))
            .Static("GetStringCut", (string s, int length) => GUtility.GetStringCut(s, length))
            .Static("EncodeNonAsciiCharacters", (string s) => GUtility.EncodeNonAsciiCharacters(s))
            .Static("FilterEmojiString", (string s) => GUtility.FilterEmojiString(s))
            .Static("StringHasEmoji", (string s) => GUtility.StringHasEmoji(s))
            .Static("CreateDirectory", (string path) => GUtility.CreateDirectory(path))
            .Static("EncodeXY", (string j, string s) => GUtility.EncodeXY(j, s))
            .Static("GetFileNamesUnderPath", () => GUtility.GetFileNamesUnderPath())
            .Static("GetPersistentDataPath", () => GUtility.GetPersistentDataPath())
            .Static("EncryptText", (string data, string key) => GUtility.EncryptText(data, key))
            .Static("DecryptText", (string data, string key) => GUtility.DecryptText(data, key))
            .Static("DecryptTextSafely", (string data, string key) => GUtility.DecryptTextSafely(data, key))
            .Static("GameVersion", () => GUtility.GameVersion())
            .Static("GameVersionCode", () => GUtility.GameVersionCode())
            .Static("ScreenShoot", (Action<Texture2D>? callback) => GUtility.ScreenShoot(callback))
            .Raw("CompressZip", CompressZip)
            .Static("HttpRequestRawJson", (string url, string json, Action<WebRequest>? done) => GUtility.HttpRequestRawJson(url, json, done))
            .StaticProperty("serverTimeOffset", () => GUtility.serverTimeOffset, v => GUtility.serverTimeOffset = v)
            .StaticProperty("ServerTime", () => GUtility.ServerTime)
            .StaticProperty("ServerDateTime", () => GUtility.ServerDateTime)
            .StaticProperty("Device32BitCryptKey", () => GUtility.Device32BitCryptKey);
}
