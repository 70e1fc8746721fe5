using System.Collections;
using System.Globalization;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.UI;

namespace Vimbledrop.Data;

/// <summary>
/// Counts a number shown in a text up or down to a target, step by step; a new count on a text
/// asks the one already running there to stop, so one count runs per text.
/// </summary>
public sealed class TXAnimation : TXSingleton<TXAnimation>
{
    public List<GameObject> _runningObjects = new();
    public List<GameObject> _killObjects = new();

    // Only the two lists: the instance is registered by Instance, not here.
    protected override void Awake()
    {
        _runningObjects = new List<GameObject>();
        _killObjects = new List<GameObject>();
    }

    /// <summary>Counts over about <paramref name="duration"/> seconds after <paramref name="delay"/>, formatted without group separators.</summary>
    public void AnimateNumberText(Text text, int fromValue, int toValue, float duration, float delay, string format)
    {
        if (Begin(text, fromValue, toValue, duration) is not int step) return;
        var interval = duration / Math.Abs((long)toValue - fromValue);
        StartCoroutine(CountText(text, fromValue, toValue, step, interval, delay, format));
    }

    /// <summary>Counts one step a frame, formatted in the current culture.</summary>
    public void AnimateNumberMeshText(Text text, int fromValue, int toValue, float duration, string format)
    {
        if (Begin(text, fromValue, toValue, duration) is not int step) return;
        StartCoroutine(CountMeshText(text, fromValue, toValue, step, format));
    }

    /// <summary>The step of a count (60 a second of the duration, at least one), or null when there is nothing to count.</summary>
    private int? Begin(Text text, int fromValue, int toValue, float duration)
    {
        if (fromValue == toValue) return null;
        var diff = (double)toValue - fromValue;
        var step = (int)(diff / (duration * 60.0));
        if (step == 0) step = fromValue < toValue ? 1 : -1;
        var go = text.gameObject;
        if (_runningObjects.Contains(go)) _killObjects.Add(go);
        _runningObjects.Add(go);
        return step;
    }

    private IEnumerator CountText(Text text, int value, int toValue, int step, float interval, float delay, string format)
    {
        yield return new WaitForSeconds(delay);
        while (true)
        {
            if (Step(text, ref value, toValue, step, v => v.ToString(format, Define.numFormat))) yield break;
            yield return new WaitForSeconds(interval);
            yield return null;
        }
    }

    private IEnumerator CountMeshText(Text text, int value, int toValue, int step, string format)
    {
        while (true)
        {
            yield return null;
            if (Step(text, ref value, toValue, step, v => v.ToString(format, CultureInfo.CurrentCulture))) yield break;
        }
    }

    /// <summary>One step of a count; true when the count has ended.</summary>
    private bool Step(Text text, ref int value, int toValue, int step, Func<int, string> show)
    {
        if (text == null) return true;
        var go = text.gameObject;
        if (_killObjects.Remove(go))
        {
            _runningObjects.Remove(go);
            return true;
        }
        var next = (long)value + step;
        var finished = false;
        if ((step > 0 && next > toValue) || (step < 0 && next < toValue))
        {
            next = toValue;
            finished = true;
        }
        value = (int)next;
        text.text = show(value);
        if (finished) _runningObjects.Remove(go);
        return finished;
    }
}
