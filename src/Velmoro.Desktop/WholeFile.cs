namespace Velmoro.Desktop;

/// <summary>
/// Writes a file whole through a temporary file renamed over it, so a reader never sees half of
/// it. The temporary file is made afresh and the rename replaces whatever held the name: a link
/// left under either name (say, to prefs.json) is never written through.
/// </summary>
static class WholeFile
{
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        string temporary = path + ".tmp";
        File.Delete(temporary);
        try
        {
            using (var file = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write))
                file.Write(bytes);
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            File.Delete(temporary);
            throw;
        }
    }
}
