using System.Numerics;
using Vimbledrop.Engine.Core;

namespace Vimbledrop.UI;

/// <summary>A gentle idle motion for a decoration: a small swing and a soft pulse, in real time.</summary>
public sealed class Wobble : Component
{
    public float degrees = 8;
    public float pulse = 0.04f;
    public float speed = 2.2f;
    private float _t, _baseAngle;
    private Vector3 _baseScale;

    protected override void Start()
    {
        _baseAngle = transform.localAngle;
        _baseScale = transform.localScale;
    }

    protected override void Update()
    {
        _t += Time.unscaledDeltaTime;
        transform.localAngle = _baseAngle + MathF.Sin(_t * speed) * degrees;
        var s = 1 + MathF.Sin(_t * speed * 2) * pulse;
        transform.localScale = new Vector3(_baseScale.X * s, _baseScale.Y * s, _baseScale.Z);
    }
}
