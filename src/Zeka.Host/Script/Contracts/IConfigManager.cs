namespace Zeka.Host.Script.Contracts;

/// <summary>The script's global <c>configMgr</c>, which owns the language texts.</summary>
public interface IConfigManager
{
    string getLanguage(int languageID);
}
