/// <summary>A replay's bytes are not a replay this game can show; the message says what is wrong.</summary>
public sealed class ReplayFormatException(string message) : Exception(message);
