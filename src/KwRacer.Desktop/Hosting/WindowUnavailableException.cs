namespace KwRacer.Desktop;

/// <summary>No window can be opened: there is no display, or the window library could not use it.</summary>
public sealed class WindowUnavailableException : Exception
{
    public WindowUnavailableException(string reason) : base($"Cannot open a window: {reason}") { }
}
