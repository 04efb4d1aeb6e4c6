namespace WordParty.Platform.Headless;

/// <summary>A settings store kept in memory only, for tests and benchmarks; absent keys read "0" and 0 like the real one.</summary>
public sealed class MemorySettingsStore : ISettingsStore
{
    private readonly Dictionary<string, string> _texts = new();
    private readonly Dictionary<string, int> _ints = new();
    public string GetString(string key) => _texts.GetValueOrDefault(key, "0");
    public void SetString(string key, string value) => _texts[key] = value;
    public int GetInt(string key) => _ints.GetValueOrDefault(key);
    public void SetInt(string key, int value) => _ints[key] = value;
    public bool HasKey(string key) => _texts.ContainsKey(key) || _ints.ContainsKey(key);
    public void DeleteAll() { _texts.Clear(); _ints.Clear(); }
}
