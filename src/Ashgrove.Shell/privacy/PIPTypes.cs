/*
 * Registers the privacy center's component classes with the type registry, each under its own
 * class name. Register has no caller in C# code: the runtime starts it as a module initializer.
 * Because the keys come from nameof, renaming a class also changes the name that layout documents
 * must use, and a new component needs its own line here.
 */
using System.Runtime.CompilerServices;
using Ashgrove.Engine.Documents;

namespace Ashgrove.Shell.Privacy;

/// <summary>The names under which layout documents find the privacy center's components.</summary>
internal static class PIPTypes
{
#pragma warning disable CA2255
    /// <summary>
    /// The runtime runs this once, before other code of the module uses its static members.
    /// </summary>
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        TypeRegistry.Register<SunpathPIP>(nameof(SunpathPIP));
        TypeRegistry.Register<PIPPage>(nameof(PIPPage));
        TypeRegistry.Register<PIPArea>(nameof(PIPArea));
        TypeRegistry.Register<PIPAlertWindow>(nameof(PIPAlertWindow));
        TypeRegistry.Register<PIPSettingPage>(nameof(PIPSettingPage));
        TypeRegistry.Register<PIPAdSettingPage>(nameof(PIPAdSettingPage));
        TypeRegistry.Register<PIPCloseAccountPage>(nameof(PIPCloseAccountPage));
        TypeRegistry.Register<PIPThirdAppPage>(nameof(PIPThirdAppPage));
        TypeRegistry.Register<PIPUnBindPage>(nameof(PIPUnBindPage));
        TypeRegistry.Register<PIPPermissionPage>(nameof(PIPPermissionPage));
        TypeRegistry.Register<PIPInfomationPage>(nameof(PIPInfomationPage));
        TypeRegistry.Register<PIPDownLoadInfomationPage>(nameof(PIPDownLoadInfomationPage));
        TypeRegistry.Register<PIPHttpJump>(nameof(PIPHttpJump));
        TypeRegistry.Register<PIPReplaceAppName>(nameof(PIPReplaceAppName));
        TypeRegistry.Register<PIPPageAction>(nameof(PIPPageAction));
    }
}
