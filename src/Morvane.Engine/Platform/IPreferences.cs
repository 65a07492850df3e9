namespace Morvane.Engine.Platform;

/// <summary>A small key-value store kept between runs.</summary>
public interface IPreferences
{
    bool HasKey(string _key);
    string GetString(string _key, string _default = "");
    void SetString(string _key, string _value);
    void Save();
}
