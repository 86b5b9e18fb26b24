/*
 * Builds an on-disk content tree for a test: the constructor creates a uniquely named temporary
 * folder and writes the JSON files, and Dispose removes the whole tree.
 */
namespace Tallowick.Tests.Support;

/// <summary>A temporary content folder whose data/ holds the given JSON files.</summary>
public sealed class ContentFolder : IDisposable
{
    public ContentFolder(params (string Name, string Json)[] files)
    {
        Path = Directory.CreateTempSubdirectory("tallowick-content-").FullName;
        DataFolder = System.IO.Path.Combine(Path, TallowickStartup.DataFolderName);
        Directory.CreateDirectory(DataFolder);
        foreach (var (name, json) in files)
        {
            // A name given twice keeps only the last JSON, since writing overwrites.
            File.WriteAllText(FileOf(name), json);
        }
    }

    public string Path { get; }

    public string DataFolder { get; }

    public string FileOf(string name) => System.IO.Path.Combine(DataFolder, name);

    public void Dispose()
    {
        // A file still held open must not fail a test during cleanup.
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
