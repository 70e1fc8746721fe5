namespace Vimbledrop.Data;

public static partial class Define
{
    /// <summary>The rewarded-video ad unit.</summary>
    public const string REWARDED_AD_UNIT_ID = "7c3e9a1f04b2d856";

    /// <summary>The header-bidding partner's app key.</summary>
    public const string BIDDING_APP_KEY = "3f9d2c71-8a4e-4b6f-9e15-c0d7a2b84e63";

    /// <summary>The header-bidding partner's rewarded-video slot.</summary>
    public const string BIDDING_RV_SLOT_ID = "b61e0f4a-27c9-4d83-a5f2-9e4c1d7b3a08";

    /// <summary>The install day (UTC midnight) as ticks, for the retention events.</summary>
    public const string KEY_FIRST_INSTALL = "FirstInstall";
}
