namespace Timberhaul.Game.Services;

/// <summary>How a social login ended.</summary>
public enum LoginCode
{
    OK = 0,
    CANCELED = -1,
    NOT_SUPPORT = -100,
}
