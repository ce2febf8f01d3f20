namespace Ashgrove.Shell.Engine;

/// <summary>The platform's run-time permissions (names such as "android.permission.WRITE_EXTERNAL_STORAGE").</summary>
public interface IPermissionService
{
    bool HasUserAuthorizedPermission(string permission);

    /// <summary>Asks the user for the permission; the answer is read later with <see cref="HasUserAuthorizedPermission"/>.</summary>
    void RequestUserPermission(string permission);
}
