using Kestrow.Utilities;

namespace Kestrow
{
    /// <summary>The Android API level of the device, read once; off a device it is the default level.</summary>
    public class AndroidHelper : SmartScript
    {
        public const int DefaultAndroidApiLevel = 31;

        private static int? _apiLevel;

        static AndroidHelper()
        {
            GameStatics.RegisterReset(static () =>
            {
                _apiLevel = null;
                ReadSdkInt = null;
            });
        }

        /// <summary>Reads "SDK_INT" of "android.os.Build$VERSION" on a device; none elsewhere.</summary>
        public static Func<int>? ReadSdkInt;

        public static int ApiLevel => _apiLevel ??= Read();

        public static bool IsOldDevice => ApiLevel < 26;

        private static int Read()
        {
            if (ReadSdkInt == null) return DefaultAndroidApiLevel;
            try { return Math.Clamp(ReadSdkInt(), 1, 100); }
            catch (Exception) { return DefaultAndroidApiLevel; }
        }
    }
}
