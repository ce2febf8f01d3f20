-- Texts of the game in Chinese (default) and English. Labels made through game.ui carry a
-- UILocalize key; switching language rebuilds the screen, so every label asks again.
-- A text that counts something gives both English forms, { one = ..., other = ... }, and
-- M.fmt picks one by its first number. Every key needs its box in game.text_boxes.

local M = {}

local tables = {
    zh = {
        title = "灰林塔防",
        subtitle = "守住灰林，别让怪物闯进城堡！",
        start = "开始游戏",
        levels = "选择关卡",
        settings = "设置",
        privacy = "隐私中心",
        reward = "看视频领金币",
        reward_busy = "视频加载中…",
        reward_none = "暂无视频",
        reward_got = "获得 %d 金币！",
        reward_missed = "没有看完视频，未获得奖励",
        privacy_none = "隐私中心暂不可用",
        coin_name = "金币",
        level_n = "第 %d 关",
        level_locked = "未解锁",
        level_stars = "最佳：%d 星",
        level_new = "新关卡",
        back = "返回",
        close = "关闭",
        mute = "静音",
        on = "开",
        off = "关",
        language = "语言",
        lang_name = "中文",
        tips_title = "小贴士",
        tips = "击败怪物可获得 <quad name=coin size=26 width=1 /> 金币。飞行怪物只有箭塔和光束塔能打到，炮塔的炮弹走抛物线。<a href=help>查看玩法说明</a>",
        help = "点击地图上的空地建塔：箭塔快速射击，炮塔范围伤害，光束塔持续照射。守住城堡，坚持到最后一波！",
        wave = "波次 %d/%d",
        pause = "暂停",
        paused = "游戏暂停",
        resume = "继续",
        quit_menu = "退出到主菜单",
        speed = "加速",
        win = "胜利！",
        lose = "失败",
        win_text = "城堡守住了，获得 %d 星",
        win_text_perfect = "城堡安然无恙，获得 %d 星",
        lose_text = "怪物攻破了城堡",
        spin = "幸运转盘",
        spin_go = "转一转",
        spin_result = "转盘奖励：%d 金币",
        retry = "再来一次",
        next_level = "下一关",
        menu = "主菜单",
        tower_arrow = "箭塔",
        tower_cannon = "炮塔",
        tower_beam = "光束塔",
        not_enough = "金币不足",
        pick_spot = "点击空地建造",
        wave_incoming = "第 %d 波来袭！",
        base_hit = "城堡受到攻击！",
        account = "账号",
        account_signed_in = "当前账号：%s",
        account_none = "未登录",
        account_guest = "游客",
        account_phone = "手机号",
        account_third_app = "第三方账号",
        account_apple = "苹果账号",
        sign_out = "退出登录",
        real_name = "实名认证",
        real_name_state = "实名状态：%s",
        real_name_unknown = "查询中…",
        real_name_adult = "已实名（成年）",
        real_name_minor = "已实名（未成年，游戏时间受限）",
        real_name_not_adult = "未实名或未成年",
        real_name_failed = "认证未通过",
    },
    en = {
        title = "Ashgrove Defence",
        subtitle = "Hold Ashgrove, keep the monsters out of the castle!",
        start = "Play",
        levels = "Levels",
        settings = "Settings",
        privacy = "Privacy",
        reward = "Watch video for coins",
        reward_busy = "Loading video…",
        reward_none = "No video available",
        reward_got = { one = "You got %d coin!", other = "You got %d coins!" },
        reward_missed = "The video was not finished, no reward",
        privacy_none = "The privacy center is not available",
        coin_name = { one = "coin", other = "coins" },
        level_n = "Level %d",
        level_locked = "Locked",
        level_stars = { one = "Best: %d star", other = "Best: %d stars" },
        level_new = "New",
        back = "Back",
        close = "Close",
        mute = "Mute",
        on = "on",
        off = "off",
        language = "Language",
        lang_name = "English",
        tips_title = "Tips",
        tips = "Defeated monsters drop <quad name=coin size=26 width=1 /> coins. Only arrow and beam towers reach flyers; cannon shells fly in an arc. <a href=help>How to play</a>",
        help = "Click an empty pad on the map to build: arrow towers shoot fast, cannons hit an area, beam towers burn steadily. Keep the castle standing until the last wave!",
        wave = "Wave %d/%d",
        pause = "Pause",
        paused = "Paused",
        resume = "Resume",
        quit_menu = "Quit to menu",
        speed = "Speed",
        win = "Victory!",
        lose = "Defeat",
        win_text = { one = "The castle held: %d star", other = "The castle held: %d stars" },
        win_text_perfect = { one = "Not a scratch on the castle: %d star", other = "Not a scratch on the castle: %d stars" },
        lose_text = "The monsters broke into the castle",
        spin = "Lucky wheel",
        spin_go = "Spin",
        spin_result = { one = "Wheel prize: %d coin", other = "Wheel prize: %d coins" },
        retry = "Retry",
        next_level = "Next level",
        menu = "Menu",
        tower_arrow = "Arrow",
        tower_cannon = "Cannon",
        tower_beam = "Beam",
        not_enough = "Not enough coins",
        pick_spot = "Click an empty pad to build",
        wave_incoming = "Wave %d is coming!",
        base_hit = "The castle is under attack!",
        account = "Account",
        account_signed_in = "Signed in: %s",
        account_none = "nobody",
        account_guest = "Guest",
        account_phone = "Phone",
        account_third_app = "Other app",
        account_apple = "Apple account",
        sign_out = "Sign out",
        real_name = "Real-name verification",
        real_name_state = "Real name: %s",
        real_name_unknown = "checking…",
        real_name_adult = "verified adult",
        real_name_minor = "verified minor (play time is limited)",
        real_name_not_adult = "not verified or a minor",
        real_name_failed = "not passed",
    },
}

-- Shop, result figures, settings rows, menu quit question: { zh, en } per key.
for key, texts in pairs({
    shop = { "商店", "Shop" },
    shop_owned = { "已拥有", "Owned" },
    shop_needs = { "先买：%s", "Needs: %s" },
    shop_bought = { "已购买：%s", "Bought: %s" },
    shop_price = { "%d 金币", "%d coins" },
    item_unlock_beam = { "解锁光束塔", "Beam tower" },
    item_unlock_beam_info = { "光束塔持续灼烧一个目标，也能打飞行怪", "Burns one target, flyers too" },
    item_arrow_level3 = { "箭塔 3 级", "Arrow level 3" },
    item_arrow_level3_info = { "箭塔可升到 3 级", "Arrow towers upgrade to level 3" },
    item_cannon_level3 = { "炮塔 3 级", "Cannon level 3" },
    item_cannon_level3_info = { "炮塔可升到 3 级", "Cannons upgrade to level 3" },
    item_beam_level3 = { "光束塔 3 级", "Beam level 3" },
    item_beam_level3_info = { "光束塔可升到 3 级", "Beam towers upgrade to level 3" },
    result_battle = { "战斗金币：%d（只在本关使用）", "Battle coins: %d (battle only)" },
    result_stars = { "星级奖励：+%d", "Star bonus: +%d" },
    result_wheel = { "转盘奖励：+%d", "Wheel prize: +%d" },
    result_wheel_wait = { "转盘奖励：转一转！", "Wheel prize: spin it!" },
    result_wallet = { "钱包：+%d，共 %d", "Wallet: +%d, now %d" },
    sound_music = { "音乐", "Music" },
    sound_effects = { "音效", "Effects" },
    sound_interface = { "界面", "Interface" },
    sound_muted = { "已静音", "Muted" },
    quit_title = { "退出游戏？", "Quit the game?" },
    quit_yes = { "退出", "Quit" },
    quit_no = { "继续玩", "Stay" },
}) do
    tables.zh[key], tables.en[key] = texts[1], texts[2]
end

M.current = "zh"

local listeners = {}

function M.set(code)
    if not tables[code] or code == M.current then return end
    M.current = code
    for _, fn in ipairs(listeners) do fn(code) end
end

-- fn(code) hears every change of language (things made once, such as a loaded video's reward name).
function M.on_change(fn)
    listeners[#listeners + 1] = fn
end

-- A text is a string, or for a counted thing { one = ..., other = ... } (Chinese has one form).
local function form(text, n)
    if type(text) ~= "table" then return text end
    return (n == 1 and text.one) or text.other
end

local function lookup(key)
    local t = tables[M.current][key]
    if t == nil then t = tables.zh[key] end
    return t
end

-- The text of a key in the current language (the key itself when no table has it).
function M.get(key)
    local t = lookup(key)
    if t == nil then return key end
    return form(t, nil)
end

-- Formatted text: M.fmt("level_n", 3). A counted text takes its form from the first number.
function M.fmt(key, ...)
    local t = lookup(key)
    if t == nil then return key end
    local n
    for i = 1, select("#", ...) do
        local v = select(i, ...)
        if type(v) == "number" then n = v break end
    end
    return string.format(form(t, n), ...)
end

-- The victory line: "safe and sound" only when no life was lost.
function M.win_line(stars, lives_lost)
    return M.fmt(lives_lost == 0 and "win_text_perfect" or "win_text", stars)
end

function M.languages()
    return { "zh", "en" }
end

function M.has(code, key)
    return tables[code] ~= nil and tables[code][key] ~= nil
end

-- The keys of a language, sorted.
function M.keys(code)
    local keys = {}
    for k in pairs(tables[code] or {}) do keys[#keys + 1] = k end
    table.sort(keys)
    return keys
end

-- Every form a key's text takes in a language (one, or one and other).
function M.forms(code, key)
    local t = tables[code] and tables[code][key]
    if type(t) == "table" then return { t.one, t.other } end
    return { t }
end

-- Labels with a UILocalize key ask this when they start.
function M.install()
    UILocalize.textLocalizeFunc_ = function(key) return M.get(key) end
end

-- Battle texts: the wave call and its preview, a chosen tower's figures, upgrade and sell.
for code, keys in pairs({
    zh = {
        wave_in = "第 %d 波：%d 秒后来袭",
        start_now = "立即开始 +%d",
        preview_walker = "步行：%d",
        preview_flyer = "飞行：%d",
        preview_burrower = "地道：%d",
        tower_level = "%s · %d/%d 级",
        tower_stats = "伤害 %d · 每秒 %.1f 次 · 射程 %.1f",
        upgrade_for = "升级 %d",
        sell_for = "出售 +%d",
        level_max = "已满级",
        level_capped = "商店解锁",
    },
    en = {
        wave_in = "Wave %d in %d s",
        start_now = "Start now +%d",
        preview_walker = "Walkers: %d",
        preview_flyer = "Flyers: %d",
        preview_burrower = "Burrowers: %d",
        tower_level = "%s · level %d/%d",
        tower_stats = "Damage %d · %.1f shots/s · range %.1f",
        upgrade_for = "Upgrade %d",
        sell_for = "Sell +%d",
        level_max = "Top level",
        level_capped = "Shop: level 3",
    },
}) do
    for key, text in pairs(keys) do tables[code][key] = text end
end

return M
