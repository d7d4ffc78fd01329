namespace Brimvale.Engine;

/// <summary>Bad content, found at load time; the message names the file and the field.</summary>
public sealed class ContentException(string message, Exception? inner = null) : Exception(message, inner);
