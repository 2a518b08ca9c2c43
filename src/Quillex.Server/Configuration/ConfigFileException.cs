namespace Quillex.Server.Configuration;

/// <summary>The configuration file could not be read or breaks one of its rules; the message names the place.</summary>
public sealed class ConfigFileException : Exception
{
    public ConfigFileException(string message, Exception? inner = null) : base(message, inner)
    {
    }
}
