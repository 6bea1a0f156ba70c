namespace Velmoro.Engine.Sharing;

/// <summary>What the game hands the share sheet: a file, a subject, a text and where the outcome goes.</summary>
public sealed class ShareRequest
{
    readonly ShareService service;

    internal ShareRequest(ShareService service) => this.service = service;

    public string? FilePath { get; private set; }
    /// <summary>Null: the sheet decides.</summary>
    public string? MimeType { get; private set; }
    public string Subject { get; private set; } = "";
    public string Text { get; private set; } = "";
    /// <summary>Set when the file could not be written: the sheet says so and offers only Cancel.</summary>
    public string? Problem { get; private set; }
    internal Action<string, string>? Callback { get; private set; }
    /// <summary>The file still being written: the sheet shows its saving state until it is whole.</summary>
    public ScreenSave? Saving { get; private set; }

    public ShareRequest AddFile(string path, string? mimeType = null)
    {
        FilePath = path;
        MimeType = mimeType;
        return this;
    }

    public ShareRequest SetSubject(string subject)
    {
        Subject = subject;
        return this;
    }

    public ShareRequest SetText(string text)
    {
        Text = text;
        return this;
    }

    /// <summary>Receives the outcome's name and the identifier of the action chosen.</summary>
    public ShareRequest SetCallback(Action<string, string> callback)
    {
        Callback = callback;
        return this;
    }

    /// <summary>The file at <paramref name="save"/>'s path, once that save has written it whole.</summary>
    public ShareRequest AddFileWhenSaved(ScreenSave save)
    {
        Saving = save;
        return AddFile(save.Path);
    }

    internal void Saved() => Saving = null;

    public ShareRequest SetProblem(string? problem)
    {
        Problem = problem;
        return this;
    }

    /// <summary>Opens the sheet over the game.</summary>
    public void Share() => service.Open(this);
}
