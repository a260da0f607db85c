namespace OrvekTS;

/// <summary>The screen layers of the scripts' view framework, bottom to top.</summary>
public enum UILayer
{
    Background = 0,
    Main = 1,
    Module = 2,
    Pop = 3,
    Fight = 4,
    FightUI = 5,
    Tips = 6,
    Top = 7,
    Loading = 8,
    Cmd = 9,
    Toast = 10,
}
