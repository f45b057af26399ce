namespace Varkel.Engine.Tests.Storage;

/// <summary>A fresh folder per test, removed afterwards. Not created up front, like a new install.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "varkel-tests-" + Guid.NewGuid().ToString("N"));
    }

    public string Path { get; }

    public string File(string relative) => System.IO.Path.Combine(Path, relative);

    public void Dispose()
    {
        if (Directory.Exists(Path))
            Directory.Delete(Path, recursive: true);
    }
}
