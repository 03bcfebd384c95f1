namespace Lumorra.Game.Menus;

/// <summary>The language picker: opened from the settings' language row; a pick stores the language and makes the scene again in it.</summary>
public sealed class LanguagePicker : Behaviour
{
    public void Open()
    {
        SoundsAndSfxHandler.ButtonClickSFXPlay();
        GameObject.SetActive(true);
    }

    public void Close()
    {
        SoundsAndSfxHandler.CloseBtnSFXPlay();
        GameObject.SetActive(false);
    }

    public void Pick(string code)
    {
        SoundsAndSfxHandler.ButtonClickSFXPlay();
        if (code == Texts.Language) { GameObject.SetActive(false); return; }
        GameLanguage.Pick(code);
    }
}
