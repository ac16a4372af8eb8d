using Engine;

namespace Util;

/// <summary>One queued picture or sound request, and, once answered, its read.</summary>
public sealed class LoaderItem
{
    /// <summary>The URL to read, exactly as the caller gave it; also its key in the loaded list.</summary>
    public string Path = "";

    /// <summary>Called when the read has no error text.</summary>
    public Action<UrlRead>? OnSuccess;

    /// <summary>Called when the read has an error text.</summary>
    public Action<UrlRead>? OnFail;

    /// <summary>The read; null until the queue starts it.</summary>
    public UrlRead? Result;

    /// <summary>Raised each time the queue answers this item; nothing reads it.</summary>
    public int LoadCount;

    /// <summary>Answers the request from <see cref="Result"/>; does nothing before the read exists.</summary>
    public void Callback()
    {
        if (Result == null) return;
        if (string.IsNullOrEmpty(Result.Error)) OnSuccess?.Invoke(Result);
        else OnFail?.Invoke(Result);
    }
}
