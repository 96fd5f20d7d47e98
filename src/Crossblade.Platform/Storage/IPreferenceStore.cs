namespace Crossblade.Platform.Storage;

/// <summary>Integer preferences by string key. A key never written reads 0.</summary>
public interface IPreferenceStore
{
    int GetInt(string key);

    void SetInt(string key, int value);

    bool HasKey(string key);
}
