namespace Vimbledrop.Engine.Localization;

/// <summary>A language of the term tables: its name ("Korean"), its code ("ko") and whether it is offered.</summary>
public sealed record Language(string Name, string Code, bool Enabled = true);
