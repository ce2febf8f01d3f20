-- Where each text of game.lang is shown: the label's box in canvas units (w x h, at the
-- 1280 x 720 reference size), its font size, and whether it wraps (default) or runs on one line
-- (wrap = false); rich = true for rich text with inline pictures and links. A key shown in
-- several places lists several boxes. Every key of game.lang needs an entry here: the text-fit
-- test lays every text out in its boxes, in both languages, with the window's font.
--
-- show lists the texts as the screen puts them together; each is a list of pieces joined:
-- a literal, "@key" (that key's text) or { key, arg, ... } (that key formatted; an argument
-- "@key" is that key's text). Without show the box shows the key's own text, formatted with
-- each argument list of args (counted texts list 1 and a larger number, for both forms).

local toast = { w = 560, h = 64, size = 24 }                -- ui.toast
local menu_button = { w = 340, h = 76, size = 28 }          -- the menu's column of buttons
local dialog_button = { w = 180, h = 64, size = 26 }        -- result dialog
local account_button = { w = 180, h = 64, size = 24 }       -- account panel sign-in row
-- Panel titles span the box but must stay clear of the close button (120 wide, 14 in) on the right.
local function panel_title(panel_w) return { w = panel_w - 2 * 134, h = 64, size = 36 } end

local function with(box, fields)
    local t = {}
    for k, v in pairs(box) do t[k] = v end
    for k, v in pairs(fields) do t[k] = v end
    return t
end

-- Build-bar button (220 x 76): the coin icon takes the right end, so the centred label keeps
-- clear of it on both sides; shown with the dearest price.
local function tower(key)
    return { w = 220 - 2 * 31, h = 76, size = 24, show = { { "@" .. key, "  ", "150" } } }
end

-- The account panel's line of who is signed in (560 x 44).
local function signed_in(key) return { w = 560, h = 44, size = 28, show = { { { "account_signed_in", "@" .. key } } } } end

-- The real-name line (560 x 40).
local function real_name(key) return { w = 560, h = 40, size = 24, show = { { { "real_name_state", "@" .. key } } } } end

local function mute_button(...)
    local show = {}
    for _, state in ipairs({ ... }) do show[#show + 1] = { "@mute", ": ", "@" .. state } end
    return { w = 240, h = 64, size = 26, show = show }
end
local sound_row = { w = 150, h = 50, size = 26 }
local preview = { w = 140, h = 24, size = 16, wrap = false, args = { { 14 } } }
local figure = { w = 360, h = 36, size = 22 }
local item_name = { w = 360, h = 40, size = 26 }
local item_info = { w = 360, h = 30, size = 19 }
local buy_button = { w = 190, h = 60, size = 24 }
local language_button = { w = 240, h = 64, size = 26, show = { { "@language", ": ", "@lang_name" } } }

return {
    title = { w = 700, h = 110, size = 76 },
    subtitle = { w = 700, h = 40, size = 26 },
    start = { with(menu_button, { size = 34 }), { w = 130, h = 60, size = 24 } },
    levels = { menu_button, panel_title(640) },
    settings = { menu_button, panel_title(620) },
    privacy = menu_button,
    account = { menu_button, panel_title(640) },
    reward = { w = 300, h = 64, size = 24 },
    reward_busy = toast,
    reward_none = toast,
    reward_got = with(toast, { args = { { 1 }, { 50 } } }),
    reward_missed = toast,
    privacy_none = toast,
    -- The wallet's word, as the reward video says it: "50 coins" under the video's title.
    coin_name = { w = 900, h = 60, size = 30, show = { { "50 ", { "coin_name", 50 } }, { "1 ", { "coin_name", 1 } } } },
    level_n = { w = 200, h = 50, size = 30, args = { { 20 } } },
    level_locked = { w = 240, h = 30, size = 20 },
    level_stars = { w = 240, h = 30, size = 20, args = { { 1 }, { 3 } } },
    level_new = { w = 240, h = 30, size = 20 },
    back = { w = 120, h = 52, size = 22 },
    close = { w = 120, h = 52, size = 22 },
    -- Settings rows: the label left of each bar, and the word over a muted bar (300 x 26, its label 24 taller).
    sound_music = sound_row,
    sound_effects = sound_row,
    sound_interface = sound_row,
    sound_muted = { w = 300, h = 50, size = 22 },
    mute = mute_button("on", "off"),
    on = mute_button("on"),
    off = mute_button("off"),
    language = language_button,
    lang_name = language_button,
    tips_title = { { w = 500, h = 40, size = 26 }, panel_title(640) },
    tips = { w = 500, h = 90, size = 21, rich = true },
    help = { w = 580, h = 250, size = 24 },
    wave = { w = 180, h = 50, size = 28, args = { { 12, 12 } } },
    pause = { w = 140, h = 60, size = 26 },
    speed = { w = 140, h = 60, size = 28 },
    paused = { w = 460, h = 70, size = 40 },
    resume = { w = 300, h = 70, size = 26 },
    quit_menu = { w = 300, h = 70, size = 26 },
    win = { w = 760, h = 70, size = 48 },
    lose = { w = 480, h = 70, size = 48 },
    win_text = { w = 330, h = 80, size = 24, args = { { 1 }, { 2 } } },
    win_text_perfect = { w = 330, h = 80, size = 24, args = { { 1 }, { 3 } } },
    lose_text = { w = 400, h = 90, size = 26 },
    spin = { w = 300, h = 40, size = 26 },
    spin_go = { w = 220, h = 64, size = 26 },
    spin_result = { w = 330, h = 60, size = 26, args = { { 1 }, { 200 } } },
    retry = dialog_button,
    next_level = dialog_button,
    menu = dialog_button,
    tower_arrow = tower("tower_arrow"),
    tower_cannon = tower("tower_cannon"),
    tower_beam = tower("tower_beam"),
    not_enough = toast,
    pick_spot = { w = 720, h = 96, size = 26 },
    wave_incoming = with(toast, { args = { { 12 } } }),
    base_hit = toast,
    -- The wave call (496 x 64 in the top row): countdown, the call button with its bonus, and one
    -- chip per kind the wave brings, sized to its text.
    wave_in = { w = 316, h = 32, size = 22, wrap = false, args = { { 12, 25 } } },
    start_now = { w = 156, h = 54, size = 20, args = { { 37 } } },
    preview_walker = preview,
    preview_flyer = preview,
    preview_burrower = preview,
    -- The chosen tower in the build bar: name and level, figures, upgrade and sell buttons.
    tower_level = { w = 366, h = 40, size = 24, wrap = false, show = { { { "tower_level", "@tower_cannon", 3, 3 } } } },
    tower_stats = { w = 366, h = 40, size = 18, wrap = false, args = { { 78, 2.9, 6.7 } } },
    upgrade_for = { w = 168, h = 76, size = 22, args = { { 130 } } },
    sell_for = { w = 148, h = 76, size = 22, args = { { 216 } } },
    level_max = { w = 168, h = 76, size = 22 },
    level_capped = { w = 168, h = 76, size = 22 },
    -- The result's figures (360 wide in the victory dialog, 400 in the defeat one).
    result_battle = with(figure, { args = { { 1250 } } }),
    result_stars = with(figure, { args = { { 60 } } }),
    result_wheel = with(figure, { args = { { 200 } } }),
    result_wheel_wait = figure,
    result_wallet = with(figure, { size = 26, args = { { 260, 12500 } } }),
    -- The shop: the menu's button, the panel's title, and per item a row (720 wide panel) with
    -- its name, what it does and the buy button.
    shop = { { w = 300, h = 64, size = 26 }, panel_title(720) },
    item_unlock_beam = item_name,
    item_arrow_level3 = item_name,
    item_cannon_level3 = item_name,
    item_beam_level3 = item_name,
    item_unlock_beam_info = item_info,
    item_arrow_level3_info = item_info,
    item_cannon_level3_info = item_info,
    item_beam_level3_info = item_info,
    shop_owned = buy_button,
    shop_price = with(buy_button, { args = { { 200 } } }),
    shop_needs = with(buy_button, { size = 18, show = { { { "shop_needs", "@item_unlock_beam" } } } }),
    shop_bought = with(toast, { show = {
        { { "shop_bought", "@item_unlock_beam" } }, { { "shop_bought", "@item_arrow_level3" } },
        { { "shop_bought", "@item_cannon_level3" } }, { { "shop_bought", "@item_beam_level3" } } } }),
    -- The menu's question before the game closes (a 560 x 300 panel).
    quit_title = panel_title(560),
    quit_yes = dialog_button,
    quit_no = dialog_button,
    account_signed_in = signed_in("account_third_app"),
    account_none = signed_in("account_none"),
    account_guest = { account_button, signed_in("account_guest") },
    account_phone = { account_button, signed_in("account_phone") },
    account_third_app = { account_button, signed_in("account_third_app") },
    account_apple = signed_in("account_apple"),
    sign_out = { w = 240, h = 60, size = 24 },
    real_name = { w = 340, h = 64, size = 26 },
    real_name_state = real_name("real_name_unknown"),
    real_name_unknown = real_name("real_name_unknown"),
    real_name_adult = real_name("real_name_adult"),
    real_name_minor = real_name("real_name_minor"),
    real_name_not_adult = real_name("real_name_not_adult"),
    real_name_failed = real_name("real_name_failed"),
}
