using Xunit;

namespace Velmoro.Tests.Support;

/// <summary>A test of POSIX files, signals or programs: skipped on Windows, saying why.</summary>
public sealed class PosixFactAttribute : FactAttribute
{
    public PosixFactAttribute(string why)
    {
        if (OperatingSystem.IsWindows()) Skip = why;
    }
}
