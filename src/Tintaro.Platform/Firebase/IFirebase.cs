namespace Tintaro.Platform.Firebase;

/// <summary>The outcome of Firebase's dependency check; only <see cref="Available"/> lets Firebase start.</summary>
public enum DependencyStatus
{
    Available = 0,
    UnavailableDisabled = 1,
    UnavailableInvalid = 2,
    UnavilableMissing = 3,
    UnavailablePermission = 4,
    UnavailableUpdaterequired = 5,
    UnavailableUpdating = 6,
    UnavailableOther = 7,
}

/// <summary>The Firebase app: the dependency check that comes before every Firebase service.</summary>
public interface IFirebaseApp
{
    /// <summary>Checks (and fixes) what Firebase needs; the task completes on a worker thread.</summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync();
}

/// <summary>Firebase Analytics.</summary>
public interface IFirebaseAnalytics
{
    void SetAnalyticsCollectionEnabled(bool enabled);
    void SetSessionTimeoutDuration(TimeSpan timeout);
    /// <summary>An event with text parameters in the given order (none for an empty list).</summary>
    void LogEvent(string name, IReadOnlyList<KeyValuePair<string, string>> parameters);
    /// <summary>An event with a numeric value and its currency (ad revenue).</summary>
    void LogEvent(string name, double value, string currency);
}

/// <summary>Firebase Messaging.</summary>
public interface IFirebaseMessaging
{
    /// <summary>Asks the player for the notification permission.</summary>
    Task RequestPermissionAsync();
    bool TokenRegistrationOnInitEnabled { get; set; }
}
