namespace Vimbledrop.Engine.Localization;

/// <summary>
/// What the device says about its user's locale: the language, its two-letter code ("ko") and the
/// country ("KR", empty when the locale names none).
/// </summary>
public readonly record struct LocaleInfo(SystemLanguage Language, string LanguageCode, string CountryCode)
{
    public static LocaleInfo Unknown => new(SystemLanguage.Unknown, "", "");
}
