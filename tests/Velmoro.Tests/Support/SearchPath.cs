namespace Velmoro.Tests.Support;

/// <summary>Programs the tests borrow from the machine, found on PATH's absolute entries.</summary>
static class SearchPath
{
    /// <summary>The program's full path; null where it is not installed.</summary>
    public static string? Find(string program)
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(folder, program);
            if (Path.IsPathFullyQualified(candidate) && File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
