/*
 * Builds the table of UI texts while the type is initialised: each static field calls Key, which
 * makes a TextKey, enters it in the name dictionary and appends it to the ordered list. Screens
 * then use the fields directly, and TextKey.Text looks the key up in UiTexts.Current by the key
 * object, while Find and All serve code that goes by name or over the whole set. A key's Index is
 * its place in the list, so inserting a field shifts the indices of those after it. The
 * placeholders of a built-in text are a contract with both its callers and texts.csv: change one
 * here alone and the table's text no longer matches, so the built-in one is shown.
 */
namespace Brassvale.Data;

/// <summary>
/// Every text the UI shows, by its key in texts.csv, with the built-in text the game falls back to. This is the
/// one place in the code where those texts are written; the shipped texts.csv holds the same keys and texts.
/// Placeholders: "{0}", "{1}" … are filled in order by the caller; named ones ("{date}") by name.
/// </summary>
public static class TextKeys
{
    // Declared before the keys: static fields are initialised in the order they are written.
    private static readonly List<TextKey> all = [];
    /// <summary>
    /// Ordinal, so names are case-sensitive: "menu.Start" would not find "menu.start". Key reads it
    /// to refuse a second use of a name, so like the list it has to exist before the first key is
    /// made.
    /// </summary>
    private static readonly Dictionary<string, TextKey> byName = new(StringComparer.Ordinal);

    // The menu's status lines are constants too, so that tables of expected results can name them.
    public const string StatusAuthenticatingText = "正在实名认证…";
    /// <summary>
    /// This constant and the five after it are passed to Key below, so the constant and the
    /// built-in text of its menu.status key cannot drift apart. They stay the built-in wording even
    /// when the table supplies another text; what the player sees comes from TextKey.Text. Being
    /// constants, they can be read without initialising this class.
    /// </summary>
    public const string StatusTimedOutText = "认证超时，请重试";
    public const string StatusPassedText = "实名认证已通过";
    public const string StatusRestrictedText = "当前无法进入游戏（防沉迷限制）";
    public const string StatusServiceErrorText = "认证服务异常，请检查网络后重试";
    public const string StatusCancelledText = "实名认证已取消，可重新开始";

    // Main menu and the compliance results shown on it.
    public static readonly TextKey MenuPrivacy = Key("menu.privacy", "隐私政策");
    /// <summary>
    /// Numbered placeholders take strings, so the caller formats versions, times and amounts before
    /// it calls Format; the text adds only the words and units around them.
    /// </summary>
    public static readonly TextKey MenuVersion = Key("menu.version", "版本 {0}");
    /// <summary>
    /// {0} takes the place where the error report was saved and stands on a line of its own, so a
    /// long path does not break up the sentence.
    /// </summary>
    public static readonly TextKey CrashMessage = Key("crash.message", "Brassvale 遇到错误，需要关闭。\n\n错误报告已保存在：\n{0}\n\n设置与存档没有改动。");
    /// <summary>
    /// Chinese first, then the same message in English, both under one key: a table text replaces
    /// the two languages together, so a translation has to bring along whatever second language it
    /// wants to keep.
    /// </summary>
    public static readonly TextKey GraphicsMissing = Key("graphics.missing", "Brassvale 无法启动：这台电脑没有可用的图形设备。\n\n游戏需要支持 OpenGL 2.0 或更高版本的显卡驱动。请安装或更新显卡驱动后再试；“基本显示适配器”和远程桌面通常不提供 OpenGL，请在这台电脑上直接启动游戏。\n\n设置与存档没有改动。\n\nBrassvale cannot start: this computer has no graphics device it can draw with. It needs a graphics driver with OpenGL 2.0 or later; install or update the driver and try again (a basic display adapter or a remote desktop usually offers no OpenGL).");
    public static readonly TextKey AlreadyRunning = Key("app.already_running", "Brassvale 已在运行");
    public static readonly TextKey MenuBest = Key("menu.best", "最佳存活 {0}");
    public static readonly TextKey StatusAuthenticating = Key("menu.status.authenticating", StatusAuthenticatingText);
    public static readonly TextKey StatusTimedOut = Key("menu.status.timed_out", StatusTimedOutText);
    public static readonly TextKey StatusPassed = Key("menu.status.passed", StatusPassedText);
    public static readonly TextKey StatusRestricted = Key("menu.status.restricted", StatusRestrictedText);
    public static readonly TextKey StatusServiceError = Key("menu.status.service_error", StatusServiceErrorText);
    public static readonly TextKey StatusCancelled = Key("menu.status.cancelled", StatusCancelledText);
    /// <summary>
    /// Unlike the six texts above, this one carries the result code, so an outcome that has no
    /// wording of its own can still be told apart: with "7" it reads "code=7" inside the brackets.
    /// </summary>
    public static readonly TextKey StatusUnknown = Key("menu.status.unknown", "认证结果未知（code={0}），请重试");

    // Continuing the saved run, and the confirmation before a new one replaces it.
    public static readonly TextKey MenuStart = Key("menu.start", "开始游戏");
    /// <summary>
    /// The label for continuing. The similar key menu.continue, held by MenuContinue, is not this
    /// label but the line with the time survived.
    /// </summary>
    public static readonly TextKey MenuContinueButton = Key("menu.continue_button", "继续游戏");
    public static readonly TextKey MenuSettings = Key("menu.settings", "设置");
    public static readonly TextKey MenuCareer = Key("menu.career", "生涯");
    public static readonly TextKey MenuQuit = Key("menu.quit", "退出游戏");
    /// <summary>
    /// Takes the survived time as finished text in {0}; the button's wording is in
    /// MenuContinueButton.
    /// </summary>
    public static readonly TextKey MenuContinue = Key("menu.continue", "已存活 {0}");
    public static readonly TextKey MenuNewGame = Key("menu.new_game", "新游戏");
    public static readonly TextKey NewGameTitle = Key("new_game.title", "开始新游戏？");
    /// <summary>
    /// {0} is the survived time of the run about to be given up, the same figure that MenuContinue
    /// shows, so the player can see what is lost before confirming.
    /// </summary>
    public static readonly TextKey NewGameBody = Key("new_game.body", "当前这一局（已存活 {0}）将被放弃，无法恢复。");
    public static readonly TextKey NewGameConfirm = Key("new_game.confirm", "放弃并开始");
    public static readonly TextKey NewGameCancel = Key("new_game.cancel", "取消");

    // The consent gate and the reader of its two documents.
    public static readonly TextKey GateTitle = Key("gate.title", "用户协议与隐私政策");
    /// <summary>
    /// {device_id} is a named placeholder, so this text needs the Format overload that takes name
    /// and value pairs; the overloads for one to three plain strings fill "{0}" to "{2}" only. The
    /// two literals are joined at compile time and count as one text.
    /// </summary>
    public static readonly TextKey GateIntro = Key("gate.intro",
        "欢迎使用 Brassvale！\n\n为落实国家实名认证与未成年人防沉迷规定，\n本游戏接入了第三方 KivKiv SDK（合规认证模块），\n该 SDK 会获取"
        + "{device_id}。\n\n请先行阅读并同意：");
    public static readonly TextKey GateTermsLink = Key("gate.terms_link", "《用户协议》");
    public static readonly TextKey GatePolicyLink = Key("gate.policy_link", "《隐私政策》");
    public static readonly TextKey GateAgree = Key("gate.agree", "同意并继续");
    /// <summary>
    /// The two spaces between the characters are part of the text, so a table text that should look
    /// the same has to keep them.
    /// </summary>
    public static readonly TextKey GateReject = Key("gate.reject", "拒  绝");
    public static readonly TextKey ReaderClose = Key("reader.close", "关闭");
    public static readonly TextKey TermsTitle = Key("doc.terms_title", "用户协议");
    public static readonly TextKey PolicyTitle = Key("doc.policy_title", "隐私政策");
    /// <summary>
    /// Holds the whole line, label and date together. Terms and Policy begin with {date} and state
    /// no date of their own, so a new edition of either document needs this text changed as well.
    /// </summary>
    public static readonly TextKey DocDate = Key("doc.date", "更新日期：2026年11月5日");
    public static readonly TextKey DeviceIdName = Key("doc.device_id_name", "本游戏专用的设备标识");
    /// <summary>
    /// Describes both cases, an identifier derived from the machine and a random one saved with the
    /// settings. If the way the identifier is made changes, this wording has to change with it.
    /// </summary>
    public static readonly TextKey DeviceIdOrigin = Key("doc.device_id_origin", "由本机的机器标识派生；无法获取机器标识时，为随设置保存的随机标识");
    /// <summary>
    /// Joins two parts by name: with DeviceIdName as {name} and DeviceIdOrigin as {origin} it gives
    /// the name followed by its origin in full-width brackets. GateIntro and Policy have a
    /// {device_id} placeholder for such a full description, while Policy also uses {device_id_name}
    /// in two places where the name alone is enough.
    /// </summary>
    public static readonly TextKey DeviceId = Key("doc.device_id", "{name}（{origin}）");

    /// <summary>
    /// One text joined from many literals at compile time. A line ends only where "\n" is written:
    /// a literal without it runs on into the next one in the same paragraph, and a lone "\n" after
    /// a finished line makes an empty line. {date} is the only placeholder; any other word in
    /// braces would become one and have to be filled and matched in the table.
    /// </summary>
    public static readonly TextKey Terms = Key("doc.terms",
        "{date}\n"
        + "\n"
        + "欢迎使用 Brassvale（以下简称“本游戏”）。在开始游戏之前，请您仔细阅读并充分理解本协议的全部内容。"
        + "您点击“同意并继续”，即表示您已阅读并同意本协议及《隐私政策》。\n"
        + "\n"
        + "一、服务说明\n"
        + "本游戏是一款放置点击类游戏：您通过点击屏幕和经营工厂生产 token，并在每个考核周期内完成市场需求。"
        + "为遵守国家关于网络游戏实名认证与未成年人防沉迷的规定，您在开始游戏前须先通过实名认证；未通过认证的，将无法开始游戏。\n"
        + "\n"
        + "二、用户行为规范\n"
        + "1. 您不得利用本游戏从事任何违反法律法规的活动。\n"
        + "2. 您不得修改本游戏的程序，不得使用外挂、作弊工具或其他任何干扰游戏正常运行、破坏游戏公平性的手段；"
        + "对违反本条的用户，开发者有权限制其使用本游戏的部分或全部功能。\n"
        + "\n"
        + "三、知识产权\n"
        + "本游戏中的全部内容，包括但不限于美术、音效和程序代码，其知识产权均归开发者所有。"
        + "未经开发者许可，任何人不得复制、修改、传播上述内容，也不得将其用于其他用途。\n"
        + "\n"
        + "四、服务变更与终止\n"
        + "因合规要求或运营需要，开发者可能调整、中断或终止本游戏的部分或全部服务，并将按照法律规定的方式通知您。\n"
        + "\n"
        + "五、其他\n"
        + "本协议未尽事宜，依照《隐私政策》及相关法律法规的规定执行。");

    // The operators and the SDK's documentation belong to the deployment and are filled in from it.
    public static readonly TextKey Policy = Key("doc.policy",
        "{date}\n"
        + "\n"
        + "欢迎使用 Brassvale（以下简称“本游戏”）。本游戏非常重视您的个人信息保护。"
        + "本政策将向您说明我们如何收集、使用、存储和共享您的个人信息，请您在开始游戏前仔细阅读。\n"
        + "\n"
        + "一、我们收集的信息与获取目的\n"
        + "1. 本游戏自身\n"
        + "收集的信息：{device_id}。\n"
        + "获取目的：用于匿名识别设备及统计分析。\n"
        + "2. KivKiv SDK（{sdk_operator}）\n"
        + "收集的信息：{device_id_name}等设备信息、设备型号、操作系统版本、网络状态。\n"
        + "获取目的：落实法律法规要求的实名认证与未成年人防沉迷合规，设备与账号风险控制，以及统计分析。\n"
        + "3. {engine}（{engine_operator}）\n"
        + "收集的信息：设备标识等设备信息。\n"
        + "获取目的：保障游戏运行稳定、诊断崩溃问题及识别设备唯一性。\n"
        + "上述信息仅用于以上目的，且仅在您同意本政策之后才会收集。\n"
        + "\n"
        + "二、第三方 SDK 清单\n"
        + "1. KivKiv SDK\n"
        + "运营方：{sdk_operator}\n"
        + "收集的字段：{device_id_name}、设备型号、操作系统版本、网络状态\n"
        + "使用目的：实名认证与未成年人防沉迷合规、设备与账号风险控制、统计分析\n"
        + "官方说明：请查阅 {sdk_docs}\n"
        + "2. {engine}\n"
        + "运营方：{engine_operator}\n"
        + "收集的字段：设备标识\n"
        + "使用目的：运行稳定性保障、崩溃诊断、设备唯一性识别\n"
        + "\n"
        + "三、信息的存储与保护\n"
        + "您的信息以加密方式传输，仅在与实名认证及防沉迷服务通信时使用，不会与同上述服务无关的第三方共享。\n"
        + "\n"
        + "四、未成年人保护\n"
        + "未满 18 周岁的未成年人应在监护人的指导下使用本游戏。"
        + "未通过实名认证或触发防沉迷限制时，将无法进入游戏。\n"
        + "\n"
        + "五、政策更新\n"
        + "本政策发生变更时，我们将在游戏内以弹窗的形式再次征得您的同意；您同意之前，不会按新的政策收集信息。\n"
        + "\n"
        + "六、联系我们\n"
        + "如您对本政策有任何疑问、意见或建议，请通过应用商店中本游戏产品页面上的联系方式与我们联系。");

    // Settings popup.
    public static readonly TextKey SettingsTitle = Key("settings.title", "设置");
    public static readonly TextKey SettingsMusic = Key("settings.music", "背景音乐");
    public static readonly TextKey SettingsSfx = Key("settings.sfx", "音效");
    public static readonly TextKey SettingsHint = Key("settings.hint", "点击空白处关闭");
    public static readonly TextKey SettingsFocusPause = Key("settings.focus_pause", "失去焦点时暂停");
    /// <summary>
    /// The on and off words have keys of their own and name no setting, so the same pair can stand
    /// beside any switch.
    /// </summary>
    public static readonly TextKey SettingsOn = Key("settings.on", "开");
    public static readonly TextKey SettingsOff = Key("settings.off", "关");
    public static readonly TextKey SettingsNumberFormat = Key("settings.number_format", "数字格式");
    /// <summary>
    /// This and the next two texts name the styles of AmountStyle. By NumberText's rules 15 000 is
    /// written 15.00K in thousands, 1.50万 in ten-thousands and 1.50e4 in scientific form, so a
    /// changed suffix there should be followed here.
    /// </summary>
    public static readonly TextKey SettingsNumberThousands = Key("settings.number_format.thousands", "K/M/B");
    public static readonly TextKey SettingsNumberTenThousands = Key("settings.number_format.ten_thousands", "万/亿");
    public static readonly TextKey SettingsNumberScientific = Key("settings.number_format.scientific", "科学计数");
    public static readonly TextKey SettingsPaused = Key("settings.paused", "游戏已暂停");
    /// <summary>
    /// Same wording as MenuContinueButton but a separate key, as SettingsQuit is beside MenuQuit: a
    /// table can word the menu and the pause popup differently, and a change to one does not reach
    /// the other.
    /// </summary>
    public static readonly TextKey SettingsResume = Key("settings.resume", "继续游戏");
    public static readonly TextKey SettingsBackToMenu = Key("settings.back_to_menu", "返回主菜单");
    public static readonly TextKey SettingsQuit = Key("settings.quit", "退出游戏");
    public static readonly TextKey SettingsBack = Key("settings.back", "返回");
    public static readonly TextKey SettingsTextSize = Key("settings.text_size", "界面大小");
    /// <summary>
    /// The keys are written out in the text, with no placeholder, so a changed key binding does not
    /// show here by itself; this text and the one in the table have to be edited too.
    /// </summary>
    public static readonly TextKey SettingsKeys = Key("settings.keys", "按键：1 2 3 选卡 · C 待选 · D 科技 · I 信息 · M 音乐\n空格 生产 · Esc 设置 · F3 诊断");

    // Tutorial.
    public static readonly TextKey TutorialLine1 = Key("tutorial.line1", "现在全市场对Token的需求极度饥渴，只要咱们能把Token造出来，绝对一本万利！");
    public static readonly TextKey TutorialLine2 = Key("tutorial.line2", "立刻点击屏幕即可产出珍贵的token！！点的越快越多，token越多！");
    /// <summary>
    /// The one-minute check is stated in words, not filled in, and so is the rule that production
    /// and stock raise the next target. A change of either rule in the game has to be repeated
    /// here.
    /// </summary>
    public static readonly TextKey TutorialLine3 = Key("tutorial.line3", "记住，每分钟都有市场KPI考核，达不到指标公司就会破产！下一轮指标看本轮产量和库存：囤的token越多，指标越高。现在，开始疯狂生产吧！");
    public static readonly TextKey TutorialTechTip = Key("tutorial.tech_tip", "解锁科技可以提高token生产效率，科技解锁后即可前往购买，快去购入更多的科技吧！");
    public static readonly TextKey TutorialPrompt = Key("tutorial.prompt", "< 点击继续 >");
    public static readonly TextKey TutorialSkip = Key("tutorial.skip", "跳过");

    // The banner over a run held while the window is away.
    public static readonly TextKey AwayBanner = Key("away.banner", "已暂停 · 点击继续");

    // HUD.
    public static readonly TextKey HudCaption = Key("hud.caption", "TOKEN 库存");
    public static readonly TextKey HudCardClick = Key("hud.card.click", "点击生产");
    public static readonly TextKey HudCardRate = Key("hud.card.rate", "自动生产速率");
    public static readonly TextKey HudCardDemand = Key("hud.card.demand", "本关需求 token");
    public static readonly TextKey HudCardCountdown = Key("hud.card.countdown", "市场需求倒计时");
    public static readonly TextKey HudBottomHint = Key("hud.bottom_hint", "点击屏幕生产 token");
    public static readonly TextKey HudInfoButton = Key("hud.info", "信息");
    /// <summary>
    /// The multiplication sign belongs to the text, so {0} is the bare count: "3" gives ×3.
    /// </summary>
    public static readonly TextKey HudChoiceBadge = Key("hud.choice_badge", "科技选择 ×{0}");
    public static readonly TextKey HudSettingsButton = Key("hud.settings", "设置");
    /// <summary>
    /// Produced first, required second. BankruptInfo takes the same two amounts in the opposite
    /// order, so the arguments cannot be copied from one call to the other.
    /// </summary>
    public static readonly TextKey HudProgress = Key("hud.progress", "本关已累积 {0} / {1}");
    /// <summary>
    /// The percent sign is in the text and the value arrives as a string, so it must already be in
    /// percent: pass "12.5" for 12.5%. The templates in GlossaryEntry differ, as they divide a
    /// per-mille number before "%" by 10 themselves.
    /// </summary>
    public static readonly TextKey HudCritHint = Key("hud.crit_hint", "暴击率 {0}%");
    /// <summary>
    /// Holds only the full-width colon between two values, so both the label and its value come
    /// from the caller.
    /// </summary>
    public static readonly TextKey HudBuff = Key("hud.buff", "{0}：{1}");
    public static readonly TextKey NewsBadge = Key("hud.news_badge", "快讯");
    public static readonly TextKey HudRunTime = Key("hud.run_time", "存活 {0}");
    public static readonly TextKey HudNextQuota = Key("hud.next_quota", "下一轮 {0}");
    public static readonly TextKey CheckPassed = Key("check.passed", "市场检查通过 · 下一轮需求 {0}");

    // The HUD's unlock-progress lines.
    public static readonly TextKey UnlockTimeDone = Key("unlock.time.done", "时间解锁：已全部触发");
    /// <summary>
    /// The time, rate and output unlocks each have three texts: nothing left to trigger, about to
    /// trigger, and an amount still missing. Only the last takes a value, so the caller has to pick
    /// the state before it formats.
    /// </summary>
    public static readonly TextKey UnlockTimeSoon = Key("unlock.time.soon", "时间解锁：即将触发");
    public static readonly TextKey UnlockTimeLeft = Key("unlock.time.left", "时间解锁：还剩 {0} 秒");
    public static readonly TextKey UnlockDemandMissing = Key("unlock.demand.missing", "需求解锁：还差 {0} token");
    /// <summary>
    /// The demand unlock has two states, not three. Reaching the demand is not yet the unlock: the
    /// text tells the player that it waits for the settlement.
    /// </summary>
    public static readonly TextKey UnlockDemandMet = Key("unlock.demand.met", "需求解锁：已达成，等待结算");
    public static readonly TextKey UnlockRateDone = Key("unlock.rate.done", "速率解锁：已全部触发");
    public static readonly TextKey UnlockRateSoon = Key("unlock.rate.soon", "速率解锁：即将触发");
    /// <summary>
    /// The unit "/s" is in the text, so {0} is the rate alone; passing a rate that already has its
    /// unit would show it twice.
    /// </summary>
    public static readonly TextKey UnlockRateLeft = Key("unlock.rate.left", "速率解锁：还差 {0} /s");
    public static readonly TextKey UnlockTokenDone = Key("unlock.token.done", "产量解锁：已全部触发");
    public static readonly TextKey UnlockTokenSoon = Key("unlock.token.soon", "产量解锁：即将触发");
    public static readonly TextKey UnlockTokenLeft = Key("unlock.token.left", "产量解锁：还差 {0} token");

    // Bankruptcy panel.
    public static readonly TextKey BankruptTitle = Key("bankrupt.title", "工厂破产");
    public static readonly TextKey BankruptSubtitle = Key("bankrupt.subtitle", "本次需求更新前没有累积到目标 token");
    /// <summary>
    /// Demand first, then what was produced, the reverse of HudProgress. Swapped arguments would
    /// still give a well-formed sentence, and nothing would fail to point out the mistake.
    /// </summary>
    public static readonly TextKey BankruptInfo = Key("bankrupt.info", "本轮市场需求 {0} token，工厂只生产了 {1} token");
    /// <summary>
    /// Survival time, then total tokens. The four spaces are the only separator between the two
    /// figures on this one line.
    /// </summary>
    public static readonly TextKey BankruptSurvival = Key("bankrupt.survival", "存活时间 {0}    累计 token {1}");
    public static readonly TextKey BankruptRestart = Key("bankrupt.restart", "重新开始");
    public static readonly TextKey BankruptBest = Key("bankrupt.best", "最佳 {0}");
    public static readonly TextKey BankruptNewRecord = Key("bankrupt.new_record", "新纪录！");

    // Technology drawer.
    public static readonly TextKey DrawerHeader = Key("drawer.header", "科技 · 已解锁 {0}/{1}");
    public static readonly TextKey DrawerBuy = Key("drawer.buy", "购买");
    public static readonly TextKey DrawerHint = Key("drawer.hint", "有科技可以购买！");
    /// <summary>
    /// The same words as ChoiceCount, under a key of its own so that the drawer and the choice
    /// cards can be worded apart.
    /// </summary>
    public static readonly TextKey DrawerCount = Key("drawer.count", "已购买 {0} 次");
    public static readonly TextKey DrawerNextCost = Key("drawer.next_cost", "下次 {0} TOKEN");
    /// <summary>
    /// The three sort texts are whole labels, each with its prefix, so another sort order needs a
    /// complete text and key of its own.
    /// </summary>
    public static readonly TextKey DrawerSortUnlock = Key("drawer.sort_unlock", "排序：解锁顺序");
    public static readonly TextKey DrawerSortPrice = Key("drawer.sort_price", "排序：价格");
    public static readonly TextKey DrawerSortAffordable = Key("drawer.sort_affordable", "排序：可购买优先");

    // Technology choice panel.
    public static readonly TextKey ChoiceTitle = Key("choice.title", "选择科技");
    public static readonly TextKey ChoiceSubtitle = Key("choice.subtitle", "游戏已暂停\n点击卡片解锁并免费获得 1 次购买");
    public static readonly TextKey ChoiceCardHint = Key("choice.card_hint", "解锁并免费获得 1 次");
    public static readonly TextKey ChoiceCount = Key("choice.count", "已购买 {0} 次");
    public static readonly TextKey ChoiceQueue = Key("choice.queue", "还有 {0} 次科技选择");
    /// <summary>
    /// {0} counts the seconds until a card can be chosen; ChoiceReady is the text without a count
    /// for when the wait is over.
    /// </summary>
    public static readonly TextKey ChoiceLock = Key("choice.lock", "{0} 秒后可选择科技");
    public static readonly TextKey ChoiceReady = Key("choice.ready", "请选择科技");
    public static readonly TextKey ChoiceDecline = Key("choice.decline", "放弃本次选择");
    public static readonly TextKey ChoiceDefer = Key("choice.defer", "稍后选择");

    // Stats panel: its title and hint, the row labels in the panel's order, then the values with words in them.
    public static readonly TextKey StatsTitle = Key("stats.title", "当前属性");
    public static readonly TextKey StatsHint = Key("stats.hint", "点击空白处关闭并继续游戏");
    /// <summary>
    /// Several row labels repeat HUD wording, this one that of HudCaption, but they are separate
    /// keys: renaming a figure everywhere means changing both.
    /// </summary>
    public static readonly TextKey StatsTokens = Key("stats.tokens", "TOKEN 库存");
    public static readonly TextKey StatsClick = Key("stats.click", "点击生产（每次点击）");
    public static readonly TextKey StatsRate = Key("stats.rate", "自动生产速率");
    public static readonly TextKey StatsAutoBase = Key("stats.auto_base", "自动生产基础产出");
    public static readonly TextKey StatsQuota = Key("stats.quota", "本关需求 token");
    public static readonly TextKey StatsProduced = Key("stats.produced", "本关已累积 token");
    public static readonly TextKey StatsCountdown = Key("stats.countdown", "市场需求倒计时");
    public static readonly TextKey StatsCritChance = Key("stats.crit_chance", "手动点击暴击率");
    public static readonly TextKey StatsCritMultiplier = Key("stats.crit_mult", "手动点击暴击倍数");
    public static readonly TextKey StatsAutoCritChance = Key("stats.auto_crit_chance", "自动产出暴击率");
    public static readonly TextKey StatsAutoCritMultiplier = Key("stats.auto_crit_mult", "自动产出暴击倍数");
    public static readonly TextKey StatsAutoClickInterval = Key("stats.auto_click_interval", "自动点击间隔");
    public static readonly TextKey StatsAutoClickGain = Key("stats.auto_click_gain", "自动点击收益倍率");
    public static readonly TextKey StatsGlobal = Key("stats.global", "全局产出倍率");
    public static readonly TextKey StatsFinalMoment = Key("stats.final_moment", "最终时刻倍率");
    public static readonly TextKey StatsSchroAuto = Key("stats.schro_auto", "薛定谔·自动产出");
    public static readonly TextKey StatsSchroClick = Key("stats.schro_click", "薛定谔·点击产出");
    public static readonly TextKey StatsLeverage = Key("stats.leverage", "杠杆达人·需求倍率");
    public static readonly TextKey StatsStorm = Key("stats.storm", "数据风暴");
    public static readonly TextKey StatsTax = Key("stats.tax", "产能税");
    public static readonly TextKey StatsAutoBuy = Key("stats.auto_buy", "自动购买");
    public static readonly TextKey StatsTotal = Key("stats.total", "累计产出 token");
    public static readonly TextKey StatsUnlocked = Key("stats.unlocked", "已解锁科技");
    /// <summary>
    /// Multiplier, then seconds left. The text names no technology, so it fits the automatic row
    /// and the click row alike.
    /// </summary>
    public static readonly TextKey StatsSchroValue = Key("stats.value.schro", "×{0} · 剩 {1} 秒");
    public static readonly TextKey StatsStormOn = Key("stats.value.storm", "+{0}% · 剩 {1} 秒");
    /// <summary>
    /// Consumption is given as a reduction in percent but output as a multiplier, unlike
    /// EffectTaxIdle and EffectTaxRunning, which give both as reductions. Output cut by 20% is
    /// "0.8" here and "20" there. The minus sign is in the text, so the reduction is passed as a
    /// positive figure.
    /// </summary>
    public static readonly TextKey StatsTaxOn = Key("stats.value.tax", "消耗 -{0}% · 产出 ×{1} · 剩 {2} 秒");
    /// <summary>
    /// For an effect that is not running at the moment; StatsLocked is for something the player has
    /// not unlocked yet.
    /// </summary>
    public static readonly TextKey StatsInactive = Key("stats.value.inactive", "未生效");
    public static readonly TextKey StatsLocked = Key("stats.value.locked", "未解锁");
    public static readonly TextKey StatsAutoBuyNext = Key("stats.value.auto_buy", "{0} 秒后触发");
    public static readonly TextKey StatsUnlockedValue = Key("stats.value.unlocked", "{0} 个");

    // The stats panel's second page: the records across runs, the lifetime totals and the achievements.
    public static readonly TextKey CareerTab = Key("career.tab", "生涯统计");
    public static readonly TextKey CareerBestSurvival = Key("career.best_survival", "最长存活时间");
    public static readonly TextKey CareerMostChecks = Key("career.most_checks", "单局最多通过检查");
    public static readonly TextKey CareerMostTokens = Key("career.most_tokens", "单局最多产出 token");
    public static readonly TextKey CareerRuns = Key("career.runs", "开始局数");
    public static readonly TextKey CareerBankruptcies = Key("career.bankruptcies", "工厂破产");
    public static readonly TextKey CareerTokens = Key("career.tokens", "累计产出 token");
    public static readonly TextKey CareerPresses = Key("career.presses", "累计点击");
    public static readonly TextKey CareerBought = Key("career.bought", "累计购买科技");
    public static readonly TextKey CareerPlayTime = Key("career.play_time", "累计游戏时间");
    public static readonly TextKey CareerTechnologies = Key("career.technologies", "解锁过的科技");
    public static readonly TextKey CareerTimes = Key("career.value.times", "{0} 次");
    public static readonly TextKey CareerOf = Key("career.value.of", "{0} / {1}");
    /// <summary>
    /// The caller splits the time: 205 minutes are passed as "3" and "25". There is no place for
    /// days or seconds, so long totals stay in hours.
    /// </summary>
    public static readonly TextKey CareerHours = Key("career.value.hours", "{0} 小时 {1} 分");
    public static readonly TextKey CareerAchievements = Key("career.achievements", "成就 {0} / {1}");
    public static readonly TextKey CareerEarned = Key("career.earned", "已达成");
    public static readonly TextKey CareerNotEarned = Key("career.not_earned", "未达成");

    // What each technology does right now (the drawer's "current" line), by technology id.
    public static readonly TextKey EffectAutoRate = Key("effect.1", "当前 +{0} token/秒");
    /// <summary>
    /// The number in the key is the technology's id, while the field is named for the effect. Code
    /// that builds the name from an id and calls Find depends on the "effect." form, and Find
    /// returns null for an id without a text.
    /// </summary>
    public static readonly TextKey EffectClickBase = Key("effect.2", "当前 +{0} token/次");
    public static readonly TextKey EffectAutoMultiplier = Key("effect.3", "当前 ×{0} 自动生产");
    public static readonly TextKey EffectClickMultiplier = Key("effect.4", "当前 ×{0} 点击产出");
    public static readonly TextKey EffectCritChance = Key("effect.5", "当前 暴击率 {0}%");
    public static readonly TextKey EffectCritMultiplier = Key("effect.6", "当前 暴击 ×{0}");
    /// <summary>
    /// Interval first, then the number of clicks made each time.
    /// </summary>
    public static readonly TextKey EffectAutoClick = Key("effect.7", "当前 每 {0} 秒点击 {1} 次");
    public static readonly TextKey EffectAutoClickInterval = Key("effect.8", "当前 自动点击间隔 {0} 秒");
    public static readonly TextKey EffectGlobal = Key("effect.9", "当前 ×{0} 全部产出");
    public static readonly TextKey EffectAutoClickGain = Key("effect.10", "当前 ×{0} 自动点击收益");
    public static readonly TextKey EffectAutoCritChance = Key("effect.11", "当前 自动暴击率 {0}%");
    public static readonly TextKey EffectAutoCritMultiplier = Key("effect.12", "当前 自动暴击 ×{0}");
    public static readonly TextKey EffectPurchaseTokens = Key("effect.13", "当前 每次获得 {0} token");
    public static readonly TextKey EffectStormIdle = Key("effect.14", "当前 +{0}% 产出 · 时长 +{1} 秒");
    /// <summary>
    /// {1} changes its meaning between the two states: in EffectStormIdle it is the duration a
    /// purchase adds, here the seconds left. {0} is the output bonus in both.
    /// </summary>
    public static readonly TextKey EffectStormRunning = Key("effect.14.running", "当前 +{0}% 产出 · 剩 {1} 秒");
    public static readonly TextKey EffectTaxIdle = Key("effect.15", "当前 消耗 -{0}% · 产出 -{1}% · 时长 +{2} 秒");
    /// <summary>
    /// As with the storm, only the last value differs from the idle text: {2} is the time left
    /// instead of the time added. Both reductions are positive figures, as their minus signs are in
    /// the text.
    /// </summary>
    public static readonly TextKey EffectTaxRunning = Key("effect.15.running", "当前 消耗 -{0}% · 产出 -{1}% · 剩 {2} 秒");
    public static readonly TextKey EffectAutoBuy = Key("effect.16", "当前 每 {0} 秒自动购买 1 个");
    /// <summary>
    /// The chance may pass 100: by the rule in the brackets, 250% means two certain extra copies
    /// and a 50% chance of a third.
    /// </summary>
    public static readonly TextKey EffectCopy = Key("effect.17", "当前 {0}% 概率额外 +1（每满 100% 必额外 +1）");
    public static readonly TextKey EffectWheel = Key("effect.18", "当前 每次购买随机 +1 个已解锁科技");
    public static readonly TextKey EffectFinalMomentIdle = Key("effect.19", "当前 更新前 {0} 秒 产出 ×{1}");
    /// <summary>
    /// Adds the seconds left as {2} to the two values of EffectFinalMomentIdle, so the running
    /// state needs a call with three values.
    /// </summary>
    public static readonly TextKey EffectFinalMomentRunning = Key("effect.19.running", "当前 更新前 {0} 秒 产出 ×{1} · 剩 {2} 秒");
    public static readonly TextKey EffectSchroAuto = Key("effect.20", "当前 ×{0} · 剩 {1} 秒");
    public static readonly TextKey EffectSchroClick = Key("effect.21", "当前 ×{0} · 剩 {1} 秒");
    public static readonly TextKey EffectLeverage = Key("effect.22", "当前 全局 ×{0} · 需求 ×{1}");
    public static readonly TextKey EffectClickUp = Key("effect.23", "当前 点击 +{0}% · 自动 -{1}%");
    /// <summary>
    /// The mirror of EffectClickUp: {0} is the gain of the favoured side, here the automatic one,
    /// and {1} the loss of the other.
    /// </summary>
    public static readonly TextKey EffectAutoUp = Key("effect.24", "当前 自动 +{0}% · 点击 -{1}%");
    /// <summary>
    /// The range of 50% to 120% is written in the text with no placeholder, so a change to the
    /// refund itself does not show here until the text is edited.
    /// </summary>
    public static readonly TextKey EffectAllIn = Key("effect.25", "当前 购买时返还本次消耗的 50%~120%");
    public static readonly TextKey EffectGamble = Key("effect.26", "当前 {0}% 当前 token（获得或扣除）");
    /// <summary>
    /// Only the share of the tokens at stake is filled in; the even odds are fixed words.
    /// EffectGamble takes the same kind of share but states no odds.
    /// </summary>
    public static readonly TextKey EffectEvenGamble = Key("effect.27", "当前 50% 获得 / 50% 扣除 {0}% 当前 token");

    // Notices of the purchase effects; several gains are listed with the separator between them.
    public static readonly TextKey NoticeAllIn = Key("notice.all_in", "孤注一掷：返还 {0}% → +{1} token");
    public static readonly TextKey NoticeWheel = Key("notice.wheel", "幸运轮盘：随机获得 {0}");
    /// <summary>
    /// One entry of the list that goes into {0} of NoticeWheel. Two gains joined with ListSeparator
    /// read 「A」×2、「B」×1.
    /// </summary>
    public static readonly TextKey NoticeWheelItem = Key("notice.wheel.item", "「{0}」×{1}");
    public static readonly TextKey NoticeCopy = Key("notice.copy", "Ctrl+CV 复制：额外获得「{0}」×{1}");
    public static readonly TextKey NoticeAutoBuy = Key("notice.auto_buy", "自动购买：{0}");
    /// <summary>
    /// The entry for NoticeAutoBuy, built in the same way as the wheel's but without the brackets
    /// around the name.
    /// </summary>
    public static readonly TextKey NoticeAutoBuyItem = Key("notice.auto_buy.item", "{0} ×{1}");
    public static readonly TextKey ListSeparator = Key("notice.separator", "、");
    public static readonly TextKey NoticeAchievement = Key("notice.achievement", "成就达成：{0}");

    // Shared.
    public static readonly TextKey Seconds = Key("time.seconds", "{0} 秒");
    /// <summary>
    /// Stands in for a technology's name, with no space before the value: "12" gives 科技12.
    /// </summary>
    public static readonly TextKey TechFallbackName = Key("tech.fallback_name", "科技{0}");

    /// <summary>Every key, in the order written here.</summary>
    public static IReadOnlyList<TextKey> All => all;

    /// <summary>The key named so in texts.csv, or null.</summary>
    public static TextKey? Find(string name) => byName.GetValueOrDefault(name);

    /// <summary>
    /// Makes and registers one key. It runs only from the field initialisers above, so the list and
    /// the dictionary are filled once, in the order of the fields, and stay as they are afterwards.
    /// </summary>
    private static TextKey Key(string name, string builtIn)
    {
        // The count is read before the key is added, so the first key gets 0 and All[key.Index] is
        // the key itself.
        var key = new TextKey(all.Count, name, builtIn);
        // A repeated name throws while the class is being initialised, so .NET reports it as a
        // TypeInitializationException with this message inside, and every later use of the class's
        // fields fails too. A duplicate therefore shows up at the first use of any text and not as
        // one text quietly replacing another.
        if (!byName.TryAdd(name, key))
            throw new InvalidOperationException($"The text key \"{name}\" is declared twice in {nameof(TextKeys)}; give each text its own key.");
        // Comes after the check for duplicates, so the list and the dictionary hold the same keys.
        all.Add(key);
        return key;
    }
}
