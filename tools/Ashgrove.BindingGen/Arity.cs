namespace Ashgrove.BindingGen;

/// <summary>The argument lists of an n-argument member: types A1..An, values a1..an.</summary>
internal static class Arity
{
    public static IEnumerable<int> Positions(int n) => Enumerable.Range(1, n);

    public static string Join(int n, Func<int, string> item) => string.Join(", ", Positions(n).Select(item));

    /// <summary>"A1, A2".</summary>
    public static string Types(int n) => Join(n, i => $"A{i}");

    /// <summary>"a1, a2".</summary>
    public static string Values(int n) => Join(n, i => $"a{i}");

    /// <summary>"A1 a1, A2 a2".</summary>
    public static string Parameters(int n) => Join(n, i => $"A{i} a{i}");

    /// <summary>Type arguments with the result last: "&lt;A1, R&gt;", "&lt;R&gt;"; none when both are empty.</summary>
    public static string Generic(string types, string? result = null)
    {
        string all = result == null ? types : types.Length == 0 ? result : $"{types}, {result}";
        return all.Length == 0 ? "" : $"<{all}>";
    }

    /// <summary>"Action", "Action&lt;A1&gt;", "Func&lt;A1, R&gt;", with <paramref name="self"/> first when given.</summary>
    public static string Delegate(int n, bool returns, string? self = null, string result = "R")
    {
        string types = self == null ? Types(n) : n == 0 ? self : $"{self}, {Types(n)}";
        return returns ? "Func" + Generic(types, result) : "Action" + Generic(types);
    }
}
