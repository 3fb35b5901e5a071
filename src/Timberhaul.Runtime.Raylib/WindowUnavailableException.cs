namespace Timberhaul.Runtime.Raylib;

/// <summary>The window (or its GL context) could not be opened, typically because there is no display.</summary>
public sealed class WindowUnavailableException : Exception
{
    public WindowUnavailableException()
        : base("The game window could not be opened.")
    {
    }

    public WindowUnavailableException(string message)
        : base(message)
    {
    }

    public WindowUnavailableException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
