namespace Engine;

/// <summary>A content file that is malformed or refers to something that is not there; the message names the file and the place.</summary>
public sealed class ContentException(string message, Exception? inner = null) : Exception(message, inner);
