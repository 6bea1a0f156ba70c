using Xunit;

namespace Velmoro.Tests.Support;

/// <summary>A test of the Linux desktop's own programs: skipped elsewhere, saying why.</summary>
public sealed class LinuxTheoryAttribute : TheoryAttribute
{
    public LinuxTheoryAttribute(string why)
    {
        if (!OperatingSystem.IsLinux()) Skip = why;
    }
}
