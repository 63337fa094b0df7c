namespace Tintaro.Platform.Gallery;

/// <summary>
/// Receives the native gallery plugin's asynchronous answers. Called on a thread of the plugin, never
/// on the game's main thread: an implementation only queues the answer.
/// </summary>
public interface IAsyncCallbackListener
{
    /// <summary>
    /// One answer: the action it answers ("addPictureToGallery"), its payload as a JSON object of texts
    /// (the gallery answer carries "filePath" and "result", "1" for success), and the plugin's error code
    /// and message.
    /// </summary>
    void onResult(string action, string jsonHashMapStringKV, int errorCode, string errorMessage);
}

/// <summary>The operating system's side of saving a picture to the gallery and setting it as wallpaper.</summary>
public interface INativeGalleryPlugin
{
    /// <summary>Where the plugin sends its asynchronous answers from now on (one listener at a time).</summary>
    void SetMessageListener(IAsyncCallbackListener listener);

    /// <summary>
    /// Starts adding the image file to the gallery and returns at once; the answer arrives later, on
    /// another thread, through the listener.
    /// </summary>
    void AddPictureToGalleryAsync(string filePath);

    /// <summary>Opens the system's way of setting the image as wallpaper; false when this platform has none.</summary>
    bool StartWallPaperSetting(string imagePath);
}

/// <summary>The action name of a gallery answer.</summary>
public static class GalleryActions
{
    public const string AddPictureToGallery = "addPictureToGallery";
}
