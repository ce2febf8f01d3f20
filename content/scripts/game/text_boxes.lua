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
    coins = { w = 110, h = 50, size = 30 },
    lives = { w = 90, h = 50, size = 30 },
    level_n = { w = 200, h = 50, size = 30, args = { { 20 } } },
    level_locked = { w = 240, h = 30, size = 20 },
    level_stars = { w = 240, h = 30, size = 20, args = { { 1 }, { 3 } } },
    level_new = { w = 240, h = 30, size = 20 },
    back = { w = 120, h = 52, size = 22 },
    close = { w = 120, h = 52, size = 22 },
    volume_music = { w = 140, h = 50, size = 26 },
    volume_effects = { w = 140, h = 50, size = 26 },
    volume_ui = { w = 140, h = 50, size = 26 },
    mute = mute_button("on", "off"),
    on = mute_button("on"),
    off = mute_button("off"),
    language = language_button,
    lang_name = language_button,
    tips_title = { { w = 500, h = 40, size = 26 }, panel_title(640) },
    tips = { w = 500, h = 90, size = 21, rich = true },
    help = { w = 580, h = 250, size = 24 },
    wave = { w = 220, h = 50, size = 28, args = { { 12, 12 } } },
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
