/*
 * Records each dot's resting position on Start, then every frame offsets it upward by a clipped
 * sine wave in unscaled time.
 */
using System.Numerics;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.UI;

namespace Vimbledrop.Launch;

/// <summary>Three little balls hopping one after another while the launch waits for its services.</summary>
public sealed class WaitingDots : Component
{
    public List<RectTransform> m_dots = new();
    public float height = 26;
    public float speed = 7;

    private float _t;
    private readonly List<Vector2> _homes = new();

    protected override void Start()
    {
        foreach (var d in m_dots) _homes.Add(d.anchoredPosition);
    }

    protected override void Update()
    {
        _t += Time.unscaledDeltaTime;
        for (int i = 0; i < m_dots.Count && i < _homes.Count; i++)
        {
            // Each dot trails the one before by 0.9 radians, about 0.13 s at speed 7.
            var phase = _t * speed - i * 0.9f;
            // The negative half of the sine becomes 0, so a dot rests between hops.
            var hop = MathF.Max(0, MathF.Sin(phase));
            m_dots[i].anchoredPosition = _homes[i] + new Vector2(0, hop * height);
        }
    }
}
