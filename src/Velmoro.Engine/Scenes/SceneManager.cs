namespace Velmoro.Engine.Scenes;

/// <summary>The scene table (index and name to a builder) and the scene loads asked for.</summary>
public sealed class SceneManager
{
    readonly List<(int Index, string Name, Action<GameRuntime> Build)> table = new();
    readonly List<string> requestedThisFrame = new();
    readonly Action<string> log;

    internal SceneManager(Action<string> log) => this.log = log;

    public string ActiveSceneName { get; internal set; } = "";
    public int ActiveSceneIndex { get; internal set; } = -1;

    internal int? PendingIndex { get; private set; }

    /// <summary>Loads asked for this frame, by the name or index given (for the trace).</summary>
    public IReadOnlyList<string> RequestedThisFrame => requestedThisFrame;

    public void Add(int index, string name, Action<GameRuntime> build)
    {
        if (TryResolve(index.ToString(System.Globalization.CultureInfo.InvariantCulture), out _) || TryResolve(name, out _))
            throw new InvalidOperationException($"scene {index} '{name}' is already in the table");
        table.Add((index, name, build));
    }

    public IReadOnlyList<(int Index, string Name)> Scenes
    {
        get
        {
            var list = new List<(int, string)>();
            foreach (var s in table) list.Add((s.Index, s.Name));
            return list;
        }
    }

    /// <summary>Asks for scene <paramref name="index"/>; it takes effect at the end of the frame.</summary>
    public void LoadScene(int index)
    {
        requestedThisFrame.Add(index.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (Find(index) < 0) { log($"scene load: no scene with index {index}"); return; }
        PendingIndex = index;
    }

    /// <summary>Asks for the scene named <paramref name="name"/>; it takes effect at the end of the frame.</summary>
    public void LoadScene(string name)
    {
        requestedThisFrame.Add(name);
        foreach (var s in table)
            if (s.Name == name) { PendingIndex = s.Index; return; }
        log($"scene load: no scene named '{name}'");
    }

    /// <summary>A scene by index or by name, as a command line gives it.</summary>
    public bool TryResolve(string nameOrIndex, out int index)
    {
        foreach (var s in table)
            if (s.Name == nameOrIndex) { index = s.Index; return true; }
        if (int.TryParse(nameOrIndex, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out index) && Find(index) >= 0)
            return true;
        index = -1;
        return false;
    }

    int Find(int index)
    {
        for (int i = 0; i < table.Count; i++)
            if (table[i].Index == index) return i;
        return -1;
    }

    internal (string Name, Action<GameRuntime> Build) Get(int index)
    {
        int i = Find(index);
        if (i < 0) throw new ArgumentException($"no scene with index {index}");
        return (table[i].Name, table[i].Build);
    }

    internal int? TakePending()
    {
        var p = PendingIndex;
        PendingIndex = null;
        return p;
    }

    internal void ClearFrame() => requestedThisFrame.Clear();
}
