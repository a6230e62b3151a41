// Stand-in for the settings store and the event bus that branch `services` brings; deleted at that merge.
namespace Glimmerpop.Platform
{
    public static class Settings
    {
        public static SettingsStore Store { get; set; } = new();
    }

    /// <summary>
    /// One dictionary holds values of all types, so a key has one value and the last write wins
    /// whatever its type. A getter matches the exact stored type: after SetInt("k", 1),
    /// GetFloat("k", 0.5f) returns 0.5, though HasKey("k") is true.
    /// </summary>
    public sealed class SettingsStore
    {
        readonly Dictionary<string, object> _values = new();
        /// <summary>
        /// Raised by one on each Save, which writes nothing out; the values live only in memory.
        /// </summary>
        public int SaveCount;
        public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
        public void SetInt(string key, int value) => _values[key] = value;
        public float GetFloat(string key, float defaultValue = 0) => _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
        public void SetFloat(string key, float value) => _values[key] = value;
        public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
        public void SetString(string key, string value) => _values[key] = value;
        public bool HasKey(string key) => _values.ContainsKey(key);
        public void DeleteKey(string key) => _values.Remove(key);
        public void DeleteAll() => _values.Clear();
        public void Save() => SaveCount++;
        /// <summary>
        /// Copied here and in SetIntArray, so changing an array outside never alters the stored
        /// one. A missing key or another type gives an empty array, not null.
        /// </summary>
        public int[] GetIntArray(string key) => _values.TryGetValue(key, out var v) && v is int[] a ? (int[])a.Clone() : [];
        public bool SetIntArray(string key, int[] values) { _values[key] = (int[])values.Clone(); return true; }
    }
}

namespace Glimmerpop.Shell
{
    /// <summary>
    /// Non-generic base that lets one list type hold the listeners of every event type.
    /// </summary>
    public interface EventListenerBase { }
    public interface EventListener<T> : EventListenerBase { void OnEvent(T newEvent); }
    public enum GameEventType { ShopBooster, IngameScore, TargetBlocks, TargetIngredient1, TargetIngredient2, TargetScore, Lives, Gems, Sound, Music }
    public readonly record struct GameEvent(GameEventType eventType);
    public readonly record struct PurchaseSuccessEvent(string productId);
    public static class EventManager
    {
        /// <summary>
        /// Keyed by the compile-time event type T. The static lists keep a listener alive until it
        /// is removed.
        /// </summary>
        static readonly Dictionary<Type, List<EventListenerBase>> _subscribersList = new();
        public static void AddListener<T>(EventListener<T> listener)
        {
            if (!_subscribersList.TryGetValue(typeof(T), out var list)) _subscribersList[typeof(T)] = list = new();
            // Adding twice registers once, so a single RemoveListener undoes it.
            if (!list.Contains(listener)) list.Add(listener);
        }
        public static void RemoveListener<T>(EventListener<T> listener)
        {
            if (_subscribersList.TryGetValue(typeof(T), out var list)) { list.Remove(listener); if (list.Count == 0) _subscribersList.Remove(typeof(T)); }
        }
        public static void TriggerEvent<T>(T newEvent)
        {
            if (!_subscribersList.TryGetValue(typeof(T), out var list)) return;
            // Iterates over a copy, so handlers may add or remove listeners: one removed meanwhile
            // still gets this event, one added waits for the next. An exception skips the
            // remaining listeners and reaches the caller.
            foreach (var l in list.ToArray()) ((EventListener<T>)l).OnEvent(newEvent);
        }
    }
}
