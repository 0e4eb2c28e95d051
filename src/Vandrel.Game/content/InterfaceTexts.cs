using System.Collections.Frozen;

/// <summary>
/// The interface languages, one table each. The game is authored in Chinese, so the Chinese table is
/// empty (every text is shown as written); the English table holds a translation of every interface
/// text. Texts built from a phrase and a number ("等级 3") are translated phrase by phrase, so the
/// phrases are listed on their own.
/// </summary>
public static class InterfaceTexts
{
    public static readonly LanguageTable Chinese = new("zh", "中文", FrozenDictionary<string, string>.Empty);

    public static readonly LanguageTable English = new("en", "English", new Dictionary<string, string>
    {
        // Head-up display
        ["等级 "] = "Level ",
        ["等级"] = "Level",
        ["升级"] = "Level-up",
        ["进度"] = "Progress",
        ["拖动屏幕移动小队"] = "Drag to move your squad",
        ["点击开始"] = "Tap to start",
        // Level-up offers
        ["升级！选择一项"] = "Level up! Pick one",
        ["射速 +10%"] = "Fire rate +10%",
        ["火力 +15%"] = "Fire power +15%",
        ["治疗 50%"] = "Heal 50%",
        ["手枪兵"] = "Pistol",
        ["双枪兵"] = "Dual pistols",
        ["霰弹枪兵"] = "Shotgun",
        ["步枪兵"] = "Rifle",
        ["机枪兵"] = "Machine gun",
        ["榴弹兵"] = "Grenadier",
        ["喷火兵"] = "Flamethrower",
        ["激光兵"] = "Laser",
        // Finish windows
        ["胜利！"] = "Victory!",
        ["失败"] = "Defeat",
        ["领取 x3"] = "Claim x3",
        ["领取"] = "Claim",
        ["继续"] = "Continue",
        ["重试"] = "Retry",
        ["你成功解锁\n"] = "You unlocked\n",
        // Main menu
        ["开始"] = "Start",
        ["射速"] = "Fire rate",
        ["火力"] = "Fire power",
        ["角色"] = "Soldiers",
        ["关闭"] = "Close",
        ["视频"] = "Video",
        // Launch: the age notice
        [ContentRegistry.AgeNoticeTitle] = "Healthy gaming advice",
        [ContentRegistry.AgeNoticeText] =
            "Say no to harmful games and to pirated copies.\nProtect yourself and beware of scams.\nPlaying in moderation is good for the mind; addiction harms the body.\nPlan your time and enjoy a healthy life.",
        [ContentRegistry.AgeRatingNote] = "Age rating: this game is suitable for players aged 12 and over",
        // Pause and settings
        ["暂停"] = "Paused",
        ["设置"] = "Settings",
        ["重新开始"] = "Restart level",
        ["退出游戏"] = "Quit game",
        ["返回"] = "Back",
        ["声音"] = "Sound",
        ["振动"] = "Vibration",
        ["音量"] = "Volume",
        ["全屏"] = "Full screen",
        ["语言"] = "Language",
        ["开"] = "On",
        ["关"] = "Off",
    }.ToFrozenDictionary(StringComparer.Ordinal));

    public static readonly LanguageTable[] All = { Chinese, English };

    /// <summary>Every authored text of the settings and pause windows, for the font's character list.</summary>
    public static readonly string[] WindowTexts =
        { "暂停", "设置", "重新开始", "退出游戏", "返回", "声音", "振动", "音量", "全屏", "语言", "开", "关", "中文", "升级", "进度", "拖动屏幕移动小队", "点击开始" };
}
