namespace Vimbledrop.Engine.RaylibBackend;

/// <summary>
/// The voices of one sound effect: the sound itself plus extra voices made on demand, up to a
/// limit. A play takes a voice that is silent, else a new one while there is room, else the
/// voices in turn (cutting the oldest).
/// </summary>
internal sealed class VoicePool<TVoice>
{
    private readonly List<TVoice> _voices;
    private readonly int _limit;
    private readonly Func<TVoice, bool> _isPlaying;
    private readonly Func<TVoice> _makeVoice;
    private int _turn;

    public VoicePool(TVoice main, int limit, Func<TVoice, bool> isPlaying, Func<TVoice> makeVoice)
    {
        _voices = new List<TVoice> { main };
        _limit = Math.Max(1, limit);
        _isPlaying = isPlaying;
        _makeVoice = makeVoice;
    }

    public IReadOnlyList<TVoice> Voices => _voices;

    public TVoice Next()
    {
        foreach (var v in _voices)
            if (!_isPlaying(v)) return v;
        if (_voices.Count < _limit)
        {
            var v = _makeVoice();
            _voices.Add(v);
            return v;
        }
        var turn = _voices[_turn];
        _turn = (_turn + 1) % _voices.Count;
        return turn;
    }
}
