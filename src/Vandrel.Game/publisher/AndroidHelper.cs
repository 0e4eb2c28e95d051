using Kestrow.Utilities;

namespace Kestrow
{
    /// <summary>The Android API level of the device, read once; off a device it is the default level.</summary>
    public class AndroidHelper : SmartScript
    {
        public const int DefaultAndroidApiLevel = 31;

        private sealed class Held
        {
            public int? ApiLevel;
            public Func<int>? ReadSdkInt;
        }

        private static Held S => Kestrow.Core.WorldState.Of<Held>();

        /// <summary>Reads "SDK_INT" of "android.os.Build$VERSION" on a device; none elsewhere.</summary>
        public static Func<int>? ReadSdkInt { get => S.ReadSdkInt; set => S.ReadSdkInt = value; }

        public static int ApiLevel => S.ApiLevel ??= Read();

        public static bool IsOldDevice => ApiLevel < 26;

        private static int Read()
        {
            if (ReadSdkInt == null) return DefaultAndroidApiLevel;
            try { return Math.Clamp(ReadSdkInt(), 1, 100); }
            catch (Exception) { return DefaultAndroidApiLevel; }
        }
    }
}
