/*
 * Caps the address space of the current process through libc: Limit reads the current pair of
 * limits, lowers or raises the soft one and writes the pair back.
 */
using System.ComponentModel;
using System.Runtime.InteropServices;

namespace Ashgrove.Lua.Tests;

/// <summary>The process's address-space limit (RLIMIT_AS), for the child scenarios that run out of memory.</summary>
internal static partial class AddressSpace
{
    private const int RlimitAs = 9;

    /// <summary>
    /// Field order must match the C struct rlimit, soft limit first, because libc fills it by
    /// position.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct RLimit
    {
        public ulong Current;
        public ulong Maximum;
    }

    public static void Limit(long bytes)
    {
        if (GetRLimit(RlimitAs, out RLimit r) != 0) throw new Win32Exception(Marshal.GetLastPInvokeError());
        // A soft limit above the hard one is rejected, so the request is capped at Maximum, which
        // stays unchanged.
        r.Current = Math.Min((ulong)bytes, r.Maximum);
        if (SetRLimit(RlimitAs, ref r) != 0) throw new Win32Exception(Marshal.GetLastPInvokeError());
    }

    [LibraryImport("libc", EntryPoint = "getrlimit", SetLastError = true)]
    private static partial int GetRLimit(int resource, out RLimit limit);

    [LibraryImport("libc", EntryPoint = "setrlimit", SetLastError = true)]
    private static partial int SetRLimit(int resource, ref RLimit limit);
}
