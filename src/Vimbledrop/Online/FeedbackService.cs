using Vimbledrop.Data;
using Vimbledrop.Engine.Storage;

namespace Vimbledrop.Online;

/// <summary>The feedback form of the review popup: posted once to <see cref="Define.FeedbackUrl"/>, reply ignored.</summary>
public static class FeedbackService
{
    /// <summary>Sends "game", "version", "score" (the low rating chosen) and "body" (the player's message), in that order.</summary>
    public static void Send(int score, string body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var p = JsonObject.Create()
            .AddField("game", Define.ProductName)
            .AddField("version", Define.AppVersion)
            .AddField("score", score)
            .AddField("body", body);
        NetworkHelper.POST_HTTP(Define.FeedbackUrl, p, null);
    }
}
