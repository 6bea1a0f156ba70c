namespace Velmoro.Engine.Sharing;

/// <summary>The sheet's actions as the identifiers the result callback receives.</summary>
public static class ShareActionIds
{
    public const string SaveToPictures = "save-to-pictures";
    public const string CopyImage = "copy-image";
    public const string Open = "open";
    public const string ShowInFolder = "show-in-folder";
    public const string Cancel = "cancel";
}

/// <summary>The outcome of one action: its name for the callback and a few words for the sheet.</summary>
public readonly record struct ShareActionResult(string Outcome, string AppId, string Words);

/// <summary>
/// How a host carries out the sheet's actions on a shared file (a desktop's pictures folder,
/// clipboard and viewers). Called on the main loop; must not hold it up.
/// </summary>
public interface IShareActions
{
    /// <param name="action">One of <see cref="ShareActionIds"/> other than Cancel.</param>
    /// <param name="localNow">The player's date and time, for a saved copy's name.</param>
    ShareActionResult Perform(string action, string file, DateTime localNow, Action<string> log);
}
