namespace Tintaro.Game.Framework;
public static class LocalizationManager { internal static void ResetForTests() { } }
public static class I18n { internal static void ResetForTests() { } }
