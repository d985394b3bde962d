namespace Swerve.Game.Platform;

/// <summary>The system clipboard's text (a service of the world; a headless run keeps its own in memory).</summary>
public interface IClipboard
{
    /// <summary>The clipboard's text, cut at <paramref name="maxLength"/> characters; null when it holds none.</summary>
    string? Get(int maxLength);
    void Set(string text);
}

/// <summary>A clipboard of the game's own, in memory (headless runs and tests).</summary>
public sealed class MemoryClipboard : IClipboard
{
    public string? Text { get; set; }

    public string? Get(int maxLength) => Text is { } t && t.Length > maxLength ? t[..maxLength] : Text;

    public void Set(string text) => Text = text;
}
