namespace Ashgrove.Engine;

/// <summary>A place scenes come from (the built-in resources, a loaded content package).</summary>
public interface ISceneProvider
{
    /// <summary>Whether this provider has a scene of exactly this name (names are case-sensitive).</summary>
    bool HasScene(string name);

    /// <summary>Creates the scene's objects; new objects land in the scene being loaded.</summary>
    void BuildScene(string name);
}
