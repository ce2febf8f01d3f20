namespace Ashgrove.Shell.Publisher;

/// <summary>A login outcome record that the scripts create and read.</summary>
public sealed class LoginResultData
{
    public bool isSuc;
}
