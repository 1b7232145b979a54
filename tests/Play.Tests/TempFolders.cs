using System.Diagnostics;

namespace CleanAndCook.Play.Tests;

/// <summary>Removes a test's folder whatever names it holds.</summary>
internal static class TempFolders
{
    public static void Remove(string folder)
    {
        if (!OperatingSystem.IsLinux())
        {
            Directory.Delete(folder, recursive: true);
            return;
        }
        // A name with a byte that is not UTF-8 cannot be named from here, so the shell's own tool removes the folder.
        using Process remove = Process.Start("/bin/rm", ["-rf", folder]);
        remove.WaitForExit();
    }
}
