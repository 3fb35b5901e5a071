using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Timberhaul.Desktop;

/// <summary>
/// What the game accepts as the network time server: a plain host name (ASCII letters, digits and hyphens
/// in dot-separated labels), a dotted IPv4 address, or an IPv6 literal, at most 253 characters. Anything
/// else (spaces, ports, paths, scope ids, brackets, numeric shorthands like "127.1") is refused, so neither
/// the command line nor the settings file can slip more than a server name into the query.
/// </summary>
public static class HostNameRule
{
    public const int MaxLength = 253;

    private const int MaxLabelLength = 63;

    /// <summary>What an accepted value looks like, for usage and log messages.</summary>
    public const string Description = "a host name or address (letters, digits, dots and hyphens, or an IPv6 address; at most 253 characters)";

    public static bool IsValid(string? value)
    {
        if (string.IsNullOrEmpty(value) || value.Length > MaxLength)
        {
            return false;
        }

        return value.Contains(':', StringComparison.Ordinal) ? IsIPv6Literal(value) : IsHostNameOrIPv4(value);
    }

    private static bool IsIPv6Literal(string value)
    {
        foreach (char c in value)
        {
            if (!(char.IsAsciiHexDigit(c) || c == ':' || c == '.'))
            {
                return false;
            }
        }

        return IPAddress.TryParse(value, out var address) && address.AddressFamily == AddressFamily.InterNetworkV6;
    }

    private static bool IsHostNameOrIPv4(string value)
    {
        var labels = value.Split('.');
        foreach (var label in labels)
        {
            if (label.Length is 0 or > MaxLabelLength || label[0] == '-' || label[^1] == '-')
            {
                return false;
            }

            foreach (char c in label)
            {
                if (!(char.IsAsciiLetterOrDigit(c) || c == '-'))
                {
                    return false;
                }
            }
        }

        // A name whose last label is all digits is an address: only the full dotted form counts, since the
        // resolver would read "127.1" or "2130706433" as some other address than the player meant.
        return !labels[^1].All(char.IsAsciiDigit) || IsDottedQuad(labels);
    }

    private static bool IsDottedQuad(string[] labels)
    {
        if (labels.Length != 4)
        {
            return false;
        }

        foreach (var label in labels)
        {
            // A leading zero reads as octal to the resolver ("010" is 8).
            bool leadingZero = label.Length > 1 && label[0] == '0';
            if (!label.All(char.IsAsciiDigit) || label.Length > 3 || leadingZero || int.Parse(label, CultureInfo.InvariantCulture) > 255)
            {
                return false;
            }
        }

        return true;
    }
}
