using Vimbledrop.Protocol;

namespace Vimbledrop.Data;

public static partial class Define
{
    /// <summary>Path of the promotion list on the service's host.</summary>
    public const string PROMOTION_PATH = WireFormat.Promotions;

    /// <summary>Path of the promotion start and click logs on the same host.</summary>
    public const string PROMOTION_LOG_PATH = WireFormat.PromotionLog;

    /// <summary>The promotion list endpoint: <see cref="PROMOTION_PATH"/> on the host of <see cref="ServerUrl"/>.</summary>
    public static string PromotionUrl => OnServerHost(PROMOTION_PATH);

    /// <summary>The promotion log endpoint: <see cref="PROMOTION_LOG_PATH"/> on the host of <see cref="ServerUrl"/>.</summary>
    public static string PromotionLog => OnServerHost(PROMOTION_LOG_PATH);
}
