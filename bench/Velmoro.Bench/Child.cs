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
    /// <param name="LineSeconds">Wall time from just before the spawn to the watched line reaching this process; NaN when none was watched or seen.</param>
    public readonly record struct Outcome(int ExitCode, double Seconds, double CpuSeconds, double PeakMiB, string Output, double LineSeconds = double.NaN);

    /// <param name="watchLine">
    /// When set, the child writes into a pipe this process reads as it goes, and the first line
    /// starting with this text is timed on its arrival: the bench's own clock, not the system's
    /// process start time, which Linux keeps in 10 ms ticks.
    /// </param>
    public static Outcome Run(string file, IReadOnlyList<string> arguments, string outputPath, string? watchLine = null)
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
        int* pipe = stackalloc int[2];
        pipe[0] = pipe[1] = -1;
        try
        {
            Check(posix_spawn_file_actions_init(actions), "posix_spawn_file_actions_init");
            const int ReadOnly = 0, WriteCreateTruncate = 0x1 | 0x40 | 0x200, Mode = 0x1A4; // 0644
            Check(posix_spawn_file_actions_addopen(actions, 0, nullPtr, ReadOnly, 0), "addopen stdin");
            if (watchLine is null) Check(posix_spawn_file_actions_addopen(actions, 1, outPtr, WriteCreateTruncate, Mode), "addopen stdout");
            else
            {
                // both ends close on exec; the child's copy as its standard output does not
                const int CloseOnExec = 0x80000;
                Check(pipe2(pipe, CloseOnExec) == 0 ? 0 : Marshal.GetLastPInvokeError(), "pipe2");
                Check(posix_spawn_file_actions_adddup2(actions, pipe[1], 1), "adddup2 stdout");
            }
            Check(posix_spawn_file_actions_adddup2(actions, 1, 2), "adddup2 stderr");

            var sw = Stopwatch.StartNew();
            int pid;
            fixed (nint* a = argvPtrs)
            fixed (nint* en = envPtrs)
                Check(posix_spawn(&pid, filePtr, actions, null, a, en), $"posix_spawn {file}");
            Thread? reader = null;
            var output = new MemoryStream();
            double lineSeconds = double.NaN;
            if (watchLine is not null)
            {
                close(pipe[1]);
                pipe[1] = -1;
                int readEnd = pipe[0];
                byte[] watched = System.Text.Encoding.UTF8.GetBytes(watchLine);
                reader = new Thread(() => lineSeconds = ReadTiming(readEnd, output, watched, sw)) { IsBackground = true };
                reader.Start();
            }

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
            if (reader is not null)
            {
                // the pipe ends when the last holder of its write end has exited
                reader.Join();
                File.WriteAllBytes(outputPath, output.ToArray());
            }
            return new Outcome(code, seconds, cpu, usage.MaxRssKb / 1024.0, File.ReadAllText(outputPath), lineSeconds);
        }
        finally
        {
            if (pipe[0] >= 0) close(pipe[0]);
            if (pipe[1] >= 0) close(pipe[1]);
            posix_spawn_file_actions_destroy(actions);
            foreach (var p in argvPtrs) Marshal.FreeCoTaskMem(p);
            foreach (var p in envPtrs) Marshal.FreeCoTaskMem(p);
            Marshal.FreeCoTaskMem(filePtr);
            Marshal.FreeCoTaskMem(outPtr);
            Marshal.FreeCoTaskMem(nullPtr);
        }
    }

    /// <summary>
    /// Copies the pipe into <paramref name="output"/> until it ends; the time on
    /// <paramref name="clock"/> when a whole line starting with <paramref name="watched"/> had come, or NaN.
    /// </summary>
    static double ReadTiming(int fd, MemoryStream output, byte[] watched, Stopwatch clock)
    {
        double seen = double.NaN;
        var buffer = new byte[4096];
        while (true)
        {
            long n;
            fixed (byte* b = buffer) n = read(fd, b, buffer.Length);
            if (n < 0 && Marshal.GetLastPInvokeError() == 4 /* EINTR */) continue;
            if (n <= 0) return seen;
            output.Write(buffer, 0, (int)n);
            if (double.IsNaN(seen) && HasWholeLine(output.GetBuffer().AsSpan(0, (int)output.Length), watched)) seen = clock.Elapsed.TotalSeconds;
        }
    }

    static bool HasWholeLine(ReadOnlySpan<byte> text, ReadOnlySpan<byte> start)
    {
        for (int at = 0; at < text.Length;)
        {
            int end = text[at..].IndexOf((byte)'\n');
            if (end < 0) return false;
            if (text.Slice(at, end).StartsWith(start)) return true;
            at += end + 1;
        }
        return false;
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

    [DllImport(LibC, SetLastError = true)]
    static extern int pipe2(int* fds, int flags);

    [DllImport(LibC, SetLastError = true)]
    static extern long read(int fd, byte* buffer, long count);

    [DllImport(LibC)]
    static extern int close(int fd);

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
