using System.Text;
using Ashgrove.Engine;
using Ashgrove.Lua;
using Ashgrove.Shell.Resource;
using Ashgrove.Shell.Script;
using Ashgrove.Shell.Tests.Resource;

namespace Ashgrove.Shell.Tests.Script;

/// <summary>A headless engine with its own content store and a started script runtime.</summary>
internal sealed class ScriptWorld : IDisposable
{
    private uint nextChecksum = 100;

    public ScriptWorld(bool start = true)
    {
        Content = new ContentWorld();
        Server = new LuaServer();
        if (start)
        {
            Server.Start(null, null);
            // Tests read script tables back as these; the game itself never passes them.
            Server.State.RegisterArray<long>();
            Server.State.RegisterArray<bool>();
        }
    }

    public ContentWorld Content { get; }

    public HeadlessHost Host => Content.Host;

    public LuaServer Server { get; }

    public LuaState Lua => Server.State;

    /// <summary>Stores a module as the content build would (file named by the module key) and lists it in the table.</summary>
    public string AddModule(string module, string source, XFat.Location location = XFat.Location.Data) =>
        AddModule(module, Encoding.UTF8.GetBytes(source), location);

    public string AddModule(string module, byte[] chunk, XFat.Location location = XFat.Location.Data)
    {
        var key = LuaFilePicker.IndexKey(module);
        var file = new XFat.File { name = key, checksum = nextChecksum++, location = location };
        XFat.Instance.Add(file);
        var root = location == XFat.Location.Streaming ? Content.Streaming : Content.Data;
        return WriteStored(root, file.StoredFileName, chunk);
    }

    public static string WriteStored(string root, string storedName, byte[] bytes)
    {
        var path = Path.Combine(root, XFat.luaFolder, storedName);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    public void Run(string code) => Lua.DoString(code, "test");

    public T Global<T>(string name) => Lua.GetGlobal<T>(name);

    public IEnumerable<string> Errors => Log.Memory.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    public void Dispose()
    {
        Server.Dispose();
        Content.Dispose();
    }
}
