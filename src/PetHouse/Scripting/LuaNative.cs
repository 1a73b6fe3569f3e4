using System.Diagnostics;
using System.Runtime.InteropServices;

namespace PetHouse.Scripting;

/// <summary>
/// The few calls of the Lua library that the binding does not offer as the host needs them:
/// a string's bytes in place (no copy of a long subject per library call), making a string from
/// bytes, and the thread's CPU clock for work the count hook does not see.
/// </summary>
internal static unsafe partial class LuaNative
{
    private const string Library = "lua54";

    // Linux's CLOCK_THREAD_CPUTIME_ID.
    private const int ThreadCpuClock = 3;

    private static readonly bool HasThreadClock = OperatingSystem.IsLinux() && TryThreadClock();

    /// <summary>The bytes of the string at <paramref name="index"/>; valid while it stays on the stack.</summary>
    public static ReadOnlySpan<byte> Bytes(IntPtr state, int index, out byte* start)
    {
        start = lua_tolstring(state, index, out nuint length);
        return start == null ? default : new ReadOnlySpan<byte>(start, checked((int)length));
    }

    public static void Push(IntPtr state, ReadOnlySpan<byte> bytes)
    {
        fixed (byte* start = bytes)
        {
            lua_pushlstring(state, start, (nuint)bytes.Length);
        }
    }

    public static bool Room(IntPtr state, int slots) => lua_checkstack(state, slots) != 0;

    public static long Integer(IntPtr state, int index) => lua_tointegerx(state, index, IntPtr.Zero);

    public static bool Boolean(IntPtr state, int index) => lua_toboolean(state, index) != 0;

    public static void Push(IntPtr state, long value) => lua_pushinteger(state, value);

    public static void Push(IntPtr state, bool value) => lua_pushboolean(state, value ? 1 : 0);

    public static void PushNil(IntPtr state) => lua_pushnil(state);

    public static void PushCopy(IntPtr state, int index) => lua_pushvalue(state, index);

    public static void Push(IntPtr state, string text) => Push(state, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>The thread at <paramref name="index"/>, or zero.</summary>
    public static IntPtr Thread(IntPtr state, int index) => lua_tothread(state, index);

    /// <summary>
    /// Makes a thread's count hook come after at most <paramref name="count"/> instructions,
    /// keeping its hook function. The library allows this at any moment, even from a signal.
    /// </summary>
    public static void HookSooner(IntPtr thread, int count)
    {
        int mask = lua_gethookmask(thread);
        if (mask != 0 && lua_gethookcount(thread) > count)
        {
            lua_sethook(thread, lua_gethook(thread), mask, count);
        }
    }

    /// <summary>CPU time of this thread in nanoseconds, or -1 where the system gives none.</summary>
    public static long ThreadCpuNanoseconds()
    {
        if (!HasThreadClock || clock_gettime(ThreadCpuClock, out TimeSpec time) != 0)
        {
            return -1;
        }

        return (time.Seconds * 1_000_000_000L) + time.Nanoseconds;
    }

    private static bool TryThreadClock()
    {
        try
        {
            return clock_gettime(ThreadCpuClock, out _) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Debug.WriteLine("No thread CPU clock: " + e.Message);
            return false;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport(Library)]
    [UnmanagedCallConv(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static partial byte* lua_tolstring(IntPtr state, int index, out nuint length);

    [LibraryImport(Library)]
    [UnmanagedCallConv(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static partial IntPtr lua_pushlstring(IntPtr state, byte* bytes, nuint length);

    [LibraryImport(Library)]
    [UnmanagedCallConv(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static partial int lua_checkstack(IntPtr state, int slots);

    [LibraryImport(Library)]
    [UnmanagedCallConv(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static partial IntPtr lua_tothread(IntPtr state, int index);

    [LibraryImport(Library)]
    [UnmanagedCallConv(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static partial IntPtr lua_gethook(IntPtr state);

    [LibraryImport(Library)]
    [UnmanagedCallConv(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static partial int lua_gethookmask(IntPtr state);

    [LibraryImport(Library)]
    [UnmanagedCallConv(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static partial int lua_gethookcount(IntPtr state);

    [LibraryImport(Library)]
    [UnmanagedCallConv(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static partial void lua_sethook(IntPtr state, IntPtr hook, int mask, int count);

    [LibraryImport(Library)]
    [UnmanagedCallConv(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static partial long lua_tointegerx(IntPtr state, int index, IntPtr isNumber);

    [LibraryImport(Library)]
    [UnmanagedCallConv(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static partial int lua_toboolean(IntPtr state, int index);

    [LibraryImport(Library)]
    [UnmanagedCallConv(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static partial void lua_pushinteger(IntPtr state, long value);

    [LibraryImport(Library)]
    [UnmanagedCallConv(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static partial void lua_pushboolean(IntPtr state, int value);

    [LibraryImport(Library)]
    [UnmanagedCallConv(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static partial void lua_pushnil(IntPtr state);

    [LibraryImport(Library)]
    [UnmanagedCallConv(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static partial void lua_pushvalue(IntPtr state, int index);

    [LibraryImport("libc")]
    private static partial int clock_gettime(int clock, out TimeSpec time);
}
