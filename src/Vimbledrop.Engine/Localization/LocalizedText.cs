using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.UI;

namespace Vimbledrop.Engine.Localization;

/// <summary>
/// Keeps the <see cref="UI.Text"/> of its object showing a term in the current language, with
/// optional values for {0}, {1} …; it translates again whenever the language changes.
/// </summary>
public sealed class LocalizedText : Component
{
    private string _term = "";
    private object?[] _args = [];

    public Text? target { get; set; }

    public string term
    {
        get => _term;
        set { _term = value ?? ""; Refresh(); }
    }

    public IReadOnlyList<object?> args => _args;

    /// <summary>Sets the values for the term's placeholders and shows the result.</summary>
    public void SetArgs(params object?[] values)
    {
        _args = values;
        Refresh();
    }

    /// <summary>Shows <paramref name="newTerm"/> with these values.</summary>
    public void Set(string newTerm, params object?[] values)
    {
        _term = newTerm ?? "";
        _args = values;
        Refresh();
    }

    protected internal override void Awake() => target ??= GetComponent<Text>();

    protected internal override void OnEnable()
    {
        Localization.LanguageChanged += Refresh;
        Refresh();
    }

    protected internal override void OnDisable() => Localization.LanguageChanged -= Refresh;

    /// <summary>Translates the term into the text now.</summary>
    public void Refresh()
    {
        var t = target ?? GetComponent<Text>();
        if (t is null || _term.Length == 0) return;
        t.text = _args.Length == 0 ? Localization.GetTranslation(_term) : Localization.Format(_term, _args);
    }
}
