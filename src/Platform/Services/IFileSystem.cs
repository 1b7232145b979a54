namespace CleanAndCook.Platform.Services;

/// <summary>The file system as the game sees it: a file-exists test.</summary>
public interface IFileSystem
{
    bool FileExists(string path);
}
