using System.Runtime.InteropServices;

namespace Engine.Saving;

/// <summary>
/// The home folder of the account the game runs as. HOME names it as a rule; when HOME is missing or not
/// an absolute path, the system's account entry does, since a relative one would make the save folder
/// follow whatever folder the game was started from.
/// </summary>
public static class AccountHome
{
    /// <summary>The absolute home folder, or null when neither HOME nor the system gives one.</summary>
    public static string? Find(Func<string, string?> environment)
    {
        if (environment("HOME") is { Length: > 0 } home && Path.IsPathRooted(home))
        {
            return home;
        }

        if (OperatingSystem.IsWindows())
        {
            var profile = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return Path.IsPathRooted(profile) ? profile : null;
        }

        return OperatingSystem.IsLinux() ? FromAccount() : null;
    }

    private static string? FromAccount()
    {
        try
        {
            var entry = GetPwUid(GetUid());
            if (entry == IntPtr.Zero)
            {
                return null;
            }

            var dir = Marshal.PtrToStringUTF8(Marshal.PtrToStructure<Passwd>(entry).Dir);
            return dir is { Length: > 0 } && Path.IsPathRooted(dir) ? dir : null;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [DllImport("libc.so.6", EntryPoint = "getuid")]
    private static extern uint GetUid();

    [DllImport("libc.so.6", EntryPoint = "getpwuid")]
    private static extern IntPtr GetPwUid(uint uid);

    /// <summary>glibc's struct passwd, up to the home folder.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct Passwd
    {
        public IntPtr Name;
        public IntPtr Password;
        public uint Uid;
        public uint Gid;
        public IntPtr Gecos;
        public IntPtr Dir;
    }
}
