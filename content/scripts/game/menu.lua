-- The main menu: title, coins, play, level select, settings, privacy center, reward video and
-- the tips card. Panels open over the menu; the back key closes the top one.

local ui = require("game.ui")
local art = require("game.art")
local lang = require("game.lang")
local settings = require("game.settings")
local levels = require("game.levels")
local reward = require("game.reward")
local account_panel = require("game.account_panel")
local shop = require("game.shop")
local sound = require("game.sound")

local M = {}

local function log(fmt, ...) print("game: " .. string.format(fmt, ...)) end

-- A vertical sky gradient, drawn once: warm near the horizon, deep blue at the top.
local backdrop
local function backdrop_sprite()
    if backdrop then return backdrop end
    local h = 128
    local tex = Texture2D(4, h)
    for y = 0, h - 1 do
        local k = y / (h - 1)
        local c = Color(0.99 - 0.63 * k, 0.84 - 0.4 * k, 0.6 + 0.25 * k, 1)
        for x = 0, 3 do tex:SetPixel(x, y, c) end
    end
    tex:Apply()
    backdrop = Sprite.Create(tex, Rect(0, 0, 4, h), Vector2(0.5, 0.5))
    return backdrop
end

local function sprite_of(path)
    local tex = Resources.Load(path)
    if tex == nil then error("missing content: " .. path) end
    return Sprite.Create(tex, Rect(0, 0, tex.width, tex.height), Vector2(0.5, 0.5))
end

-- Drifting clouds, a slowly breathing sun, the hills and the castle drawn at screen size.
local function scenery(m, parent)
    ui.image(parent, "Backdrop", ui.fill, nil, backdrop_sprite())
    local sun = ui.image(parent, "Sun", { anchor = { 0.5, 0, 0.5, 0 }, size = { 260, 260 }, pos = { 120, 330 } }, Color(1, 0.95, 0.75, 0.55), art.glow())
    local clouds = {}
    for i, c in ipairs({ { -500, 560, 260 }, { 80, 610, 200 }, { 420, 520, 300 } }) do
        local cloud = ui.image(parent, "Cloud" .. i, { anchor = { 0.5, 0, 0.5, 0 }, size = { c[3], c[3] * 0.36 }, pos = { c[1], c[2] } }, Color(1, 1, 1, 0.7), art.glow())
        clouds[i] = { rt = cloud.rectTransform, x = c[1], y = c[2], speed = 6 + 4 * i }
    end
    ui.image(parent, "Hills", { anchor = { 0, 0, 1, 0 }, pivot = { 0.5, 0 }, size = { 0, 420 } }, nil, sprite_of("game/textures/menu_hills"))
    ui.image(parent, "Castle", { anchor = { 0.5, 0, 0.5, 0 }, pivot = { 0.5, 0 }, size = { 320, 300 }, pos = { 430, 150 } }, nil, sprite_of("game/textures/menu_castle"))
    local t = 0
    ui.every_frame(parent.gameObject, function()
        t = t + Time.unscaledDeltaTime
        local k = 1 + 0.04 * math.sin(t * 0.9)
        sun.rectTransform.localScale = Vector3(k, k, 1)
        for _, c in ipairs(clouds) do
            local x = (c.x + t * c.speed + 820) % 1640 - 820
            c.rt.anchoredPosition = Vector2(x, c.y)
        end
        if m.title then m.title.rectTransform.anchoredPosition = Vector2(60, -40 + 4 * math.sin(t * 1.6)) end
    end)
end

-- Buttons grow a little under the pointer.
local function hoverable(m, btn, name)
    local rt = btn.gameObject.transform
    ui.hover(btn.gameObject, function()
        rt.localScale = Vector3(1.06, 1.06, 1)
        if m.hovered ~= name then log("hover %s", name) end
        m.hovered = name
    end, function()
        rt.localScale = Vector3(1, 1, 1)
        if m.hovered == name then m.hovered = nil end
    end)
    return btn
end

local function open_panel(m, name, w, h, title_key)
    local dim = ui.modal(m.root.transform, name)
    local box = ui.panel(dim.transform, "Box", { size = { w, h } }, { 0.97, 0.94, 0.86 }, { 0.45, 0.36, 0.24 })
    box.raycastTarget = true
    ui.text(box.transform, "Title", { anchor = { 0, 1, 1, 1 }, pivot = { 0.5, 1 }, size = { 0, 64 }, pos = { 0, -14 } }, title_key, { size = 36 })
    local close = function() M.close_panel(m) end
    ui.button(box.transform, "Close", { anchor = { 1, 1, 1, 1 }, pivot = { 1, 1 }, size = { 120, 52 }, pos = { -14, -14 } }, "close", close, { style = "plain", size = 22 })
    m.panels[#m.panels + 1] = dim.gameObject
    log("panel %s", name)
    return box
end

function M.close_panel(m)
    local top = table.remove(m.panels)
    if top then Object.Destroy(top) end
    return top ~= nil
end

function M.refresh_coins(m)
    m.coins.text = tostring(settings.coins())
end

-- Level select: a recycling list of all levels, scrolled to the newest open one.
function M.open_levels(m)
    local box = open_panel(m, "LevelSelect", 640, 600, "levels")
    local view = ui.image(box.transform, "Scroll", { anchor = { 0, 0, 1, 1 }, size = { -40, -110 }, pos = { 0, -36 } }, Color(0, 0, 0, 0.08))
    view.raycastTarget = true
    view.gameObject:AddComponent(Mask).showMaskGraphic = true
    local content = ui.node(view.transform, "Content", { anchor = { 0, 1, 1, 1 }, pivot = { 0.5, 1 }, size = { 0, 0 } })
    local scroll = view.gameObject:AddComponent(ScrollRect)
    scroll.content = content.transform
    scroll.viewport = view.rectTransform
    scroll.horizontal = false
    scroll.vertical = true
    scroll.scrollSensitivity = 40

    -- The card template, measured and hidden by the list.
    local card = ui.panel(content.transform, "CardTemplate", { anchor = { 0, 1, 0, 1 }, pivot = { 0, 1 }, size = { 560, 96 } }, { 1, 0.98, 0.93 }, { 0.6, 0.52, 0.4 })
    ui.text(card.transform, "Title", { anchor = { 0, 0.5, 0, 0.5 }, pivot = { 0, 0.5 }, size = { 200, 50 }, pos = { 24, 12 } }, "", { raw = true, size = 30, align = TextAnchor.MiddleLeft })
    ui.text(card.transform, "Info", { anchor = { 0, 0.5, 0, 0.5 }, pivot = { 0, 0.5 }, size = { 240, 30 }, pos = { 24, -24 } }, "", { raw = true, size = 20, color = Color(0.4, 0.36, 0.3, 1), align = TextAnchor.MiddleLeft })
    for i = 1, 3 do
        ui.image(card.transform, "Star" .. i, { anchor = { 0, 0.5, 0, 0.5 }, size = { 36, 36 }, pos = { 250 + i * 40, 0 } }, nil, art.star(false))
    end
    ui.image(card.transform, "Lock", { anchor = { 1, 0.5, 1, 0.5 }, size = { 48, 48 }, pos = { -90, 0 } }, nil, art.lock())
    ui.button(card.transform, "Play", { anchor = { 1, 0.5, 1, 0.5 }, size = { 130, 60 }, pos = { -90, 0 } }, "start", function() end, { style = "green", size = 24 })

    local pool = view.gameObject:AddComponent(VerticalScrollPool)
    pool.scrollRect = view.gameObject
    pool.scrollList = content
    pool.prefab = card.gameObject
    pool.spacing = 12
    pool:SetPadding(20, 0, 12, 12)
    local shown = {}
    local newest = 1
    for i = 1, levels.count do if settings.unlocked(i) then newest = i end end
    pool:OnInitFinish(function() log("level list ready, %d levels from %d", levels.count, newest) end)
    pool:InitPool(levels.count, function(i, c)
        local t = c.transform
        local id = c:GetInstanceID()
        shown[id] = i
        t:Find("Title"):GetComponent(Text).text = lang.fmt("level_n", i)
        local open = settings.unlocked(i)
        local stars = settings.stars(i)
        t:Find("Info"):GetComponent(Text).text = not open and lang.get("level_locked") or (stars > 0 and lang.fmt("level_stars", stars) or lang.get("level_new"))
        for s = 1, 3 do t:Find("Star" .. s):GetComponent(Image).sprite = art.star(s <= stars) end
        t:Find("Lock").gameObject:SetActive(not open)
        local play = t:Find("Play")
        play.gameObject:SetActive(open)
        local btn = play:GetComponent(Button)
        if not m.bound[id] then
            m.bound[id] = true
            btn.onClick:RemoveAllListeners()
            btn.onClick:AddListener(function()
                local level = shown[id]
                if settings.unlocked(level) then M.play(m, level) end
            end)
        end
    end, newest)
    m.level_pool = pool
end

-- Settings: a slider per volume row (pressed or dragged), mute, which dims the sliders, and language.
function M.open_settings(m)
    local box = open_panel(m, "SettingsPanel", 640, 440, "settings")
    local sliders = {}
    for i, row in ipairs(settings.volume_rows) do
        local y = 110 - (i - 1) * 76
        local cls = row.class
        ui.text(box.transform, "Label" .. i, { size = { 150, 50 }, pos = { -215, y } }, row.key, { size = 26, align = TextAnchor.MiddleLeft })
        local value = ui.text(box.transform, "Value" .. i, { size = { 80, 40 }, pos = { 250, y } }, "", { raw = true, size = 22 })
        local function show(v) value.text = string.format("%d%%", math.floor(v * 100 + 0.5)) end
        local slider = ui.slider(box.transform, "Volume" .. i, { size = { 300, 26 }, pos = { 40, y } }, Color(0.95, 0.62, 0.18, 1), 10, function(v)
            log("volume %d = %.1f", cls, settings.set_volume(cls, v))
            show(settings.volume(cls))
        end, lang.get("sound_muted"))
        slider.set(settings.volume(cls))
        slider.muted(settings.muted())
        show(settings.volume(cls))
        sliders[i] = slider
    end
    local _, mute_label
    local function mute_text() return lang.get("mute") .. ": " .. lang.get(settings.muted() and "on" or "off") end
    _, mute_label = ui.button(box.transform, "Mute", { size = { 240, 64 }, pos = { -130, -140 } }, "", function()
        settings.set_muted(not settings.muted())
        mute_label.text = mute_text()
        for _, sl in ipairs(sliders) do sl.muted(settings.muted()) end
        log("mute %s", tostring(settings.muted()))
    end, { style = "blue", raw = true, size = 26 })
    mute_label.text = mute_text()
    ui.button(box.transform, "Language", { size = { 240, 64 }, pos = { 130, -140 } }, "", function()
        settings.set_language(lang.current == "zh" and "en" or "zh")
        log("language %s", lang.current)
        M.rebuild(m, "settings")
    end, { style = "green", raw = true, size = 26 }).gameObject.transform:Find("Label"):GetComponent(Text).text =
        lang.get("language") .. ": " .. lang.get("lang_name")
end

-- The shop: progress items bought with the wallet's coins.
function M.open_shop(m)
    shop.fill(open_panel(m, "ShopPanel", 720, 560, "shop"), function() M.refresh_coins(m) end)
end

-- Asked on the back key when no panel is open: quit the program, or stay in the menu.
function M.ask_quit(m)
    local box = open_panel(m, "QuitDialog", 560, 300, "quit_title")
    box.transform:Find("Close").gameObject:SetActive(false)
    ui.button(box.transform, "Yes", { size = { 180, 64 }, pos = { -100, -50 } }, "quit_yes", function()
        log("quit")
        Application.Quit()
    end, { style = "red" })
    ui.button(box.transform, "No", { size = { 180, 64 }, pos = { 100, -50 } }, "quit_no", function()
        log("quit cancelled")
        M.close_panel(m)
    end, { style = "green" })
    account_panel.announce(box.transform, "quit", { "Yes", "No" })
end

-- The privacy center is made from its layout on first use, under the UI root's canvas, and kept.
local function privacy_center()
    if SunpathPIP == nil then return nil end
    if SunpathPIP.instance ~= nil then return SunpathPIP.instance end
    local template = Resources.Load("privacy/PrivacyCenter")
    local canvas = GameObject.Find("UI/Canvas")
    if template == nil or canvas == nil then return nil end
    Object.Instantiate(template, canvas.transform)
    return SunpathPIP.instance
end

function M.open_privacy(m)
    local center = privacy_center()
    if center ~= nil then
        log("privacy center")
        account_panel.follow_privacy(center)
        center:OpenSetting()
    else
        ui.toast(m.root.transform, lang.get("privacy_none"))
    end
end

-- Accounts: signing in and out, and real-name verification.
function M.open_account(m)
    account_panel.fill(open_panel(m, "Account", 640, 520, "account"))
end

function M.watch_reward(m)
    reward.watch(function(state, coins)
        if state == "earned" then
            M.refresh_coins(m)
            ui.toast(m.root.transform, lang.fmt("reward_got", coins))
        elseif state == "missed" then
            ui.toast(m.root.transform, lang.get("reward_missed"))
        elseif state == "loading" then
            ui.toast(m.root.transform, lang.get("reward_busy"))
        else
            ui.toast(m.root.transform, lang.get("reward_none"))
        end
    end)
end

function M.play(m, level)
    log("play level %d", level)
    M.close(m)
    if m.on_play then m.on_play(level) end
end

-- Back key on the menu: close the top panel, or ask whether to quit when none is open.
function M.back(m)
    if not M.close_panel(m) then M.ask_quit(m) end
end

function M.close(m)
    if m.root then Object.Destroy(m.root) end
    m.root = nil
end

function M.rebuild(m, reopen)
    M.close(m)
    local fresh = M.open(m.parent, m.on_play)
    if reopen == "settings" then M.open_settings(fresh) end
    m.rebuilt = fresh
    if M.on_rebuild then M.on_rebuild(fresh) end
end

local function on_tip_link(m, target)
    log("tip link %s", target)
    if target == "help" then
        local box = open_panel(m, "Help", 640, 360, "tips_title")
        ui.text(box.transform, "Text", { anchor = { 0, 0, 1, 1 }, size = { -60, -110 }, pos = { 0, -30 } }, "help", { size = 24, align = TextAnchor.UpperLeft })
    end
end

-- Builds the menu under `parent` (the canvas); on_play(level) starts a battle.
function M.open(parent, on_play)
    local m = { parent = parent, on_play = on_play, panels = {}, bound = {} }
    m.root = ui.node(parent, "Menu", ui.fill).gameObject
    local root = m.root.transform
    scenery(m, root)
    m.title = ui.text(root, "Title", { anchor = { 0, 1, 0, 1 }, pivot = { 0, 1 }, size = { 700, 110 }, pos = { 60, -40 } }, "title",
        { size = 76, color = Color(1, 0.95, 0.8, 1), align = TextAnchor.MiddleLeft, shadow = true })
    ui.text(root, "Subtitle", { anchor = { 0, 1, 0, 1 }, pivot = { 0, 1 }, size = { 700, 40 }, pos = { 64, -150 } }, "subtitle",
        { size = 26, color = Color(1, 1, 1, 0.92), align = TextAnchor.MiddleLeft, shadow = true })

    local wallet = ui.panel(root, "Wallet", { anchor = { 1, 1, 1, 1 }, pivot = { 1, 1 }, size = { 220, 64 }, pos = { -24, -24 } }, { 0.12, 0.14, 0.2, 0.85 })
    ui.image(wallet.transform, "Coin", { anchor = { 0, 0.5, 0, 0.5 }, size = { 42, 42 }, pos = { 38, 0 } }, nil, art.coin())
    m.coins = ui.text(wallet.transform, "Coins", { anchor = { 0, 0.5, 0, 0.5 }, pivot = { 0, 0.5 }, size = { 150, 50 }, pos = { 66, 0 } }, "", { raw = true, size = 32, color = ui.colors.gold, align = TextAnchor.MiddleLeft, shadow = true })
    M.refresh_coins(m)
    hoverable(m, ui.button(root, "Reward", { anchor = { 1, 1, 1, 1 }, pivot = { 1, 1 }, size = { 300, 64 }, pos = { -24, -100 } }, "reward", function() M.watch_reward(m) end, { style = "purple", size = 24 }), "Reward")
    hoverable(m, ui.button(root, "Shop", { anchor = { 1, 1, 1, 1 }, pivot = { 1, 1 }, size = { 300, 64 }, pos = { -24, -176 } }, "shop", function() M.open_shop(m) end, { style = "primary", size = 26 }), "Shop")

    local newest = 1
    for i = 1, levels.count do if settings.unlocked(i) then newest = i end end
    local col = { { "Start", "start", "primary", function() M.play(m, newest) end },
        { "Levels", "levels", "green", function() M.open_levels(m) end },
        { "Settings", "settings", "blue", function() M.open_settings(m) end },
        { "Privacy", "privacy", "plain", function() M.open_privacy(m) end },
        { "Account", "account", "purple", function() M.open_account(m) end } }
    for i, b in ipairs(col) do
        hoverable(m, ui.button(root, b[1], { anchor = { 0, 0.5, 0, 0.5 }, pivot = { 0, 0.5 }, size = { 340, 76 }, pos = { 64, 60 - (i - 1) * 92 } }, b[2], b[4], { style = b[3], size = i == 1 and 34 or 28 }), b[1])
    end

    account_panel.announce(root, "menu", { "Privacy", "Account", "Shop", "Settings" })

    local tips = ui.panel(root, "Tips", { anchor = { 0.5, 0, 0.5, 0 }, pivot = { 0.5, 0 }, size = { 540, 150 }, pos = { 40, 24 } }, { 0.99, 0.97, 0.9, 0.94 }, { 0.5, 0.42, 0.3 })
    ui.text(tips.transform, "Title", { anchor = { 0, 1, 1, 1 }, pivot = { 0.5, 1 }, size = { -40, 40 }, pos = { 0, -8 } }, "tips_title", { size = 26, align = TextAnchor.MiddleLeft })
    m.tips = ui.rich(tips.transform, "Text", { anchor = { 0, 0, 1, 1 }, size = { -40, -60 }, pos = { 0, -22 } }, "tips", function(target) on_tip_link(m, target) end, { size = 21 })
    sound.start_music()
    log("menu open (%s), coins %d, newest level %d", lang.current, settings.coins(), newest)
    M.current = m
    return m
end

return M
