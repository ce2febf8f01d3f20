namespace Ashgrove.Engine.Rendering;

/// <summary>
/// A named drawing layer; renderers in a layer of higher value draw over those of lower value.
/// "Default" (id 0) always exists. The game defines its other layers at start-up, bottom to top
/// (an engine reset leaves only "Default"); a name that was never defined reads as "Default".
/// </summary>
public readonly struct SortingLayer
{
    public const string DefaultName = "Default";

    private static readonly List<(int Id, string Name)> Layers = new() { (0, DefaultName) };
    private static readonly HashSet<string> Warned = new(StringComparer.Ordinal);
    private static int nextId = 1;

    internal static void Reset()
    {
        Warned.Clear();
        lock (Layers)
        {
            Layers.Clear();
            Layers.Add((0, DefaultName));
        }
    }

    private SortingLayer(int id, string name, int value)
    {
        this.id = id;
        this.name = name;
        this.value = value;
    }

    public int id { get; }

    public string name { get; }

    /// <summary>Position in the drawing order, 0 for the bottom layer.</summary>
    public int value { get; }

    public static SortingLayer[] layers
    {
        get
        {
            lock (Layers)
            {
                var result = new SortingLayer[Layers.Count];
                for (int i = 0; i < Layers.Count; i++) result[i] = new SortingLayer(Layers[i].Id, Layers[i].Name, i);
                return result;
            }
        }
    }

    /// <summary>Adds a layer on top of the existing ones (or returns the id of an existing one).</summary>
    public static int Define(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        lock (Layers)
        {
            foreach (var l in Layers)
            {
                if (l.Name == name) return l.Id;
            }
            int id = nextId++;
            Layers.Add((id, name));
            return id;
        }
    }

    /// <summary>Replaces all layers but "Default" with <paramref name="names"/>, bottom to top; "Default" may be placed among them.</summary>
    public static void SetLayers(params string[] names)
    {
        lock (Layers)
        {
            var old = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var l in Layers) old[l.Name] = l.Id;
            Layers.Clear();
            if (Array.IndexOf(names, DefaultName) < 0) Layers.Add((0, DefaultName));
            foreach (var n in names)
            {
                if (string.IsNullOrEmpty(n) || Layers.Exists(l => l.Name == n)) continue;
                Layers.Add((old.TryGetValue(n, out var id) ? id : nextId++, n));
            }
        }
    }

    public static int NameToID(string? name)
    {
        if (string.IsNullOrEmpty(name)) return 0;
        lock (Layers)
        {
            foreach (var l in Layers)
            {
                if (l.Name == name) return l.Id;
            }
        }
        if (Warned.Add(name)) Log.Warning($"Sorting layer '{name}' is not defined; drawing in '{DefaultName}'");
        return 0;
    }

    public static string IDToName(int id)
    {
        lock (Layers)
        {
            foreach (var l in Layers)
            {
                if (l.Id == id) return l.Name;
            }
        }
        return DefaultName;
    }

    public static bool IsValid(int id)
    {
        lock (Layers) return Layers.Exists(l => l.Id == id);
    }

    public static int GetLayerValueFromID(int id)
    {
        lock (Layers)
        {
            for (int i = 0; i < Layers.Count; i++)
            {
                if (Layers[i].Id == id) return i;
            }
            for (int i = 0; i < Layers.Count; i++)
            {
                if (Layers[i].Id == 0) return i;
            }
        }
        return 0;
    }

    public static int GetLayerValueFromName(string name) => GetLayerValueFromID(NameToID(name));
}
