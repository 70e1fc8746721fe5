namespace Vimbledrop.Tests.Game.Library;

/// <summary>A generator that hands out a fixed script of numbers, so callers' use of each draw can be checked.</summary>
internal sealed class ScriptedRandom(params int[] script) : Random
{
    private int _next;

    public int Draws => _next;

    private int Take() => script[_next++ % script.Length];

    public override int Next() => Take();

    public override int Next(int maxValue)
    {
        int v = Take();
        Assert.InRange(v, 0, maxValue - 1);
        return v;
    }

    public override int Next(int minValue, int maxValue)
    {
        int v = Take();
        Assert.InRange(v, minValue, maxValue - 1);
        return v;
    }
}
