using Vimbledrop.Engine.Core;

namespace Vimbledrop.Engine.Physics;

/// <summary>
/// The components that handle a collider's collision calls (on its object, then on its
/// rigidbody's object when that is another), rebuilt only when one of those objects gains or
/// loses a component: reporting a contact then costs one call per handler.
/// </summary>
internal struct Receivers
{
    private GameObject? _own, _body;
    private int _ownVersion, _bodyVersion;
    private Component[]? _list;

    public Component[] Of(GameObject own, GameObject? body)
    {
        if (_list is not null && ReferenceEquals(own, _own) && own.ComponentsVersion == _ownVersion
            && ReferenceEquals(body, _body) && (body is null || body.ComponentsVersion == _bodyVersion))
            return _list;
        _own = own;
        _body = body;
        _ownVersion = own.ComponentsVersion;
        _bodyVersion = body?.ComponentsVersion ?? 0;
        int n = Count(own) + (body is null ? 0 : Count(body));
        var list = n == 0 ? Array.Empty<Component>() : new Component[n];
        n = 0;
        Fill(own, list, ref n);
        if (body is not null) Fill(body, list, ref n);
        return _list = list;
    }

    private static int Count(GameObject go)
    {
        int n = 0;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ICollisionHandler2D) n++;
        return n;
    }

    private static void Fill(GameObject go, Component[] list, ref int n)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ICollisionHandler2D) list[n++] = comps[i];
    }
}
