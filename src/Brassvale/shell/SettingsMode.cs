namespace Brassvale.Shell;

/// <summary>Which face the settings popup shows: the small panel over the menu, or the full pause screen of a run.</summary>
public enum SettingsMode
{
    Menu = 0,
    Game = 1,
}
