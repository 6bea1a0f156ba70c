using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Velmoro.Bench;

/// <summary>
/// Runs a program as a child of this process and reaps it with wait4, which hands back the child's
/// own peak resident set and CPU time as the kernel counted them. Started with posix_spawn, not
/// System.Diagnostics.Process: that class reaps the children it starts with waitpid from its own
/// SIGCHLD handler, so a wait4 of ours would race it and could lose the child's usage.
/// </summary>
static unsafe class Child
{
    /// <param name="Seconds">Wall time from just before the spawn to the reaping.</param>
    /// <param name="CpuSeconds">User plus system time of the child (and of any children it waited for).</param>
    /// <param name="PeakMiB">The child's maximum resident set (ru_maxrss).</param>
    /// <param name="Output">What it wrote to standard output and standard error.</param>
    public readonly record struct Outcome(int ExitCode, double Seconds, double CpuSeconds, double PeakMiB, string Output);

    public static Outcome Run(string file, IReadOnlyList<string> arguments, string outputPath)
    {
        if (!OperatingSystem.IsLinux()) throw new PlatformNotSupportedException("the window figures reap their processes with Linux's wait4");
        var argv = new List<string> { file };
        argv.AddRange(arguments);
        var env = new List<string>();
        foreach (System.Collections.DictionaryEntry e in Environment.GetEnvironmentVariables())
            env.Add($"{e.Key}={e.Value}");

        nint[] argvPtrs = ToNative(argv), envPtrs = ToNative(env);
        nint filePtr = Marshal.StringToCoTaskMemUTF8(file);
        nint outPtr = Marshal.StringToCoTaskMemUTF8(outputPath);
        nint nullPtr = Marshal.StringToCoTaskMemUTF8("/dev/null");
        // glibc's posix_spawn_file_actions_t is 80 bytes; room to spare
        byte* actions = stackalloc byte[256];
        try
        {
            Check(posix_spawn_file_actions_init(actions), "posix_spawn_file_actions_init");
            const int ReadOnly = 0, WriteCreateTruncate = 0x1 | 0x40 | 0x200, Mode = 0x1A4; // 0644
            Check(posix_spawn_file_actions_addopen(actions, 0, nullPtr, ReadOnly, 0), "addopen stdin");
            Check(posix_spawn_file_actions_addopen(actions, 1, outPtr, WriteCreateTruncate, Mode), "addopen stdout");
            Check(posix_spawn_file_actions_adddup2(actions, 1, 2), "adddup2 stderr");

            var sw = Stopwatch.StartNew();
            int pid;
            fixed (nint* a = argvPtrs)
            fixed (nint* en = envPtrs)
                Check(posix_spawn(&pid, filePtr, actions, null, a, en), $"posix_spawn {file}");

            int status;
            Rusage usage;
            while (wait4(pid, &status, 0, &usage) < 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                if (errno != 4 /* EINTR */) throw new InvalidOperationException($"wait4 {pid}: errno {errno}");
            }
            double seconds = sw.Elapsed.TotalSeconds;
            // exited: the low 7 bits are 0 and the code is in the next byte; killed: the signal, reported as 128 + it
            int code = (status & 0x7f) == 0 ? (status >> 8) & 0xff : 128 + (status & 0x7f);
            double cpu = usage.UserSeconds + usage.SystemSeconds;
            return new Outcome(code, seconds, cpu, usage.MaxRssKb / 1024.0, File.ReadAllText(outputPath));
        }
        finally
        {
            posix_spawn_file_actions_destroy(actions);
            foreach (var p in argvPtrs) Marshal.FreeCoTaskMem(p);
            foreach (var p in envPtrs) Marshal.FreeCoTaskMem(p);
            Marshal.FreeCoTaskMem(filePtr);
            Marshal.FreeCoTaskMem(outPtr);
            Marshal.FreeCoTaskMem(nullPtr);
        }
    }

    /// <summary>A program on PATH, by its absolute path; null when there is none.</summary>
    public static string? OnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(dir, name);
            if (Path.IsPathRooted(candidate) && File.Exists(candidate)) return Path.GetFullPath(candidate);
        }
        return null;
    }

    // a null-terminated array of UTF-8 strings
    static nint[] ToNative(List<string> strings)
    {
        var ptrs = new nint[strings.Count + 1];
        for (int i = 0; i < strings.Count; i++) ptrs[i] = Marshal.StringToCoTaskMemUTF8(strings[i]);
        return ptrs;
    }

    static void Check(int result, string what)
    {
        if (result != 0) throw new InvalidOperationException($"{what}: error {result}");
    }

    // the C library itself: "libc.so" is often a linker script, not a library
    const string LibC = "libc.so.6";

    // struct rusage on 64-bit Linux: two timevals, then fourteen longs of which ru_maxrss (KiB) is the first
    [StructLayout(LayoutKind.Sequential)]
    struct Rusage
    {
        public long UtimeSec, UtimeUsec, StimeSec, StimeUsec;
        public long MaxRssKb;
        public fixed long Rest[13];

        public readonly double UserSeconds => UtimeSec + UtimeUsec / 1e6;
        public readonly double SystemSeconds => StimeSec + StimeUsec / 1e6;
    }

    [DllImport(LibC, SetLastError = true)]
    static extern int wait4(int pid, int* status, int options, Rusage* usage);

    [DllImport(LibC)]
    static extern int posix_spawn(int* pid, nint path, byte* fileActions, void* attributes, nint* argv, nint* envp);

    [DllImport(LibC)]
    static extern int posix_spawn_file_actions_init(byte* actions);

    [DllImport(LibC)]
    static extern int posix_spawn_file_actions_addopen(byte* actions, int fd, nint path, int flags, int mode);

    [DllImport(LibC)]
    static extern int posix_spawn_file_actions_adddup2(byte* actions, int fd, int newFd);

    [DllImport(LibC)]
    static extern int posix_spawn_file_actions_destroy(byte* actions);
}
