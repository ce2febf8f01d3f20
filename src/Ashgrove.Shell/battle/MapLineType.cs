namespace Ashgrove.Shell.Battle;

/// <summary>Which path of a map an entity follows.</summary>
public enum MapLineType
{
    Land = 0,
    Air = 1,
    LandBranch = 2,
}
