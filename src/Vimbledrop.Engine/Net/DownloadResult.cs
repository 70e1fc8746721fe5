namespace Vimbledrop.Engine.Net;

/// <summary>How a file download ended.</summary>
public enum DownloadResult
{
    Done,
    /// <summary>A status other than 2xx, a time-out, a broken connection or a file that cannot be written.</summary>
    Failed,
    /// <summary>The body was longer than allowed.</summary>
    TooLarge,
}
