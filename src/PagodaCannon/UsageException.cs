namespace PagodaCannon;

/// <summary>A command line that cannot be run; the message is the one line shown.</summary>
internal sealed class UsageException(string message) : Exception(message);
