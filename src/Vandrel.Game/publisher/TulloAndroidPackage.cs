/// <summary>The application's package identifier as the publisher's SDK knows it.</summary>
public static class TulloAndroidPackage
{
    public const string PackageName = "com.kestrow.vandrel";

    public static string TulloGetPackageName()
    {
        TulloManager.Instance.Log("获取app包名：" + PackageName);
        return PackageName;
    }
}
