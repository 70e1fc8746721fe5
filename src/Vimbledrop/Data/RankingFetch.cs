namespace Vimbledrop.Data;

/// <summary>Where the run's last request for a ranking stands.</summary>
public enum RankingFetch
{
    /// <summary>Not asked for yet in this run.</summary>
    None,
    /// <summary>Asked for; the reply has not come back.</summary>
    Loading,
    /// <summary>The last reply was read whole.</summary>
    Loaded,
    /// <summary>The last request got no usable reply (offline, no answer, a reply that cannot be read).</summary>
    Failed,
}
