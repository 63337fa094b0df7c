namespace Tintaro.Platform.AppsFlyer;

/// <summary>The attribution service: in-app events with text dictionaries, once it has started.</summary>
public interface IAppsFlyerSdk
{
    /// <summary>Data sent along with every later report.</summary>
    void SetAdditionalData(IReadOnlyDictionary<string, string> data);
    /// <summary>Starts the service; it reports itself started later, on the main thread.</summary>
    void Start();
    bool IsStarted { get; }
    void SendEvent(string name, IReadOnlyDictionary<string, string> values);
}
