namespace Velmoro.Engine.Capture;

/// <summary>
/// The logical screen as one frame drew it, taken at the end of that frame on the main loop. Making
/// the PNG is the slow part, so it is left to <see cref="Write"/>, which a worker calls.
/// </summary>
public interface IScreenGrab
{
    /// <summary>Encodes the picture as a 24-bit RGB PNG and writes it whole to <paramref name="path"/>; called once, off the main loop.</summary>
    void Write(string path);
}
