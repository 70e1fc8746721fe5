namespace Vimbledrop.Engine.Net;

/// <summary>A finished HTTP exchange: the status code and the whole reply body as text.</summary>
public sealed class HttpReply(int statusCode, string text)
{
    public int StatusCode { get; } = statusCode;

    /// <summary>The body decoded as text (UTF-8 unless the reply names another charset); may be empty.</summary>
    public string Text { get; } = text;
}
