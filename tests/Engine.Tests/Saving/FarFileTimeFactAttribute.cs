namespace Engine.Tests.Saving;

/// <summary>
/// A test that needs a file time past the year 9999, which ext4 cannot hold (it stops in 2446) but tmpfs
/// can: it runs on /dev/shm and is skipped, with the reason in its name, where there is none.
/// </summary>
public sealed class FarFileTimeFactAttribute : FactAttribute
{
    public const string Folder = "/dev/shm";

    public FarFileTimeFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || !Directory.Exists(Folder))
        {
            Skip = $"skipped: no {Folder} (a tmpfs) to hold a file time past the year 9999";
            DisplayName = $"{nameof(KeyValueStoreTests)}.AFileTimePastTheYear9999 ({Skip})";
        }
    }
}
