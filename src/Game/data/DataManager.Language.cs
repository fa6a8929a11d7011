using GameData;

namespace Game.Data;

public sealed partial class DataManager
{
    /// <summary>
    /// Switches the language of the string table ("Kr" or "En") while the game runs: only the strings
    /// depend on it, so they alone are read again. Screens built afterwards show the new language.
    /// </summary>
    public void ChangeLanguage(string language)
    {
        if (language == Language) return;
        scripts = new XMLLoader(Resources, language).LoadString_Script_Data(TableResources.StringScript);
        Language = language;
    }
}
