-- The battle's on-screen controls: coins, lives and wave at the top left, the wave call
-- (countdown, preview, start now) beside them, speed and pause on the right, and the bottom bar: a
-- hint, the build buttons for a chosen pad or the figures of a chosen tower.

local ui = require("game.ui")
local art = require("game.art")
local lang = require("game.lang")
local towers = require("game.towers")

local M = {}

local PANEL = { 0.12, 0.14, 0.2, 0.85 }
local LIVES_COLOR = Color(1, 0.55, 0.55, 1)
local FAMILY_COLORS = { walker = Color(0.45, 0.9, 0.4, 1), flyer = Color(0.45, 0.75, 1, 1), burrower = Color(0.85, 0.6, 0.3, 1) }
M.families = { "walker", "flyer", "burrower" }

-- Short animations on real time, so they play at any speed and while paused. Everything they
-- move lives under the HUD's root, which ends them when it goes.
local function animator(root)
    local list = {}
    ui.every_frame(root, function()
        local dt = Time.unscaledDeltaTime
        for i = #list, 1, -1 do
            local a = list[i]
            a.t = a.t + dt
            local k = math.min(1, a.t / a.length)
            a.step(k)
            if k >= 1 then
                table.remove(list, i)
                if a.done then a.done() end
            end
        end
    end)
    return function(length, step, done)
        list[#list + 1] = { t = 0, length = length, step = step, done = done }
    end
end

-- Rough width of a label at a font size, to pack the preview's chips: Latin letters take about
-- half their size, Chinese ones all of it.
local function text_width(text, size)
    local w = 0
    for _, c in utf8.codes(text) do w = w + (c < 0x2E80 and 0.56 or 1) * size end
    return w
end

-- Room for the preview chips: the panel less its margin and the call button.
local CHIPS_WIDTH = 496 - 14 - 6 - 156 - 8

-- The wave call sits in the top row, between the figures and the speed button, where no pad is.
local function wave_call(hud, root, h)
    local panel = ui.panel(root, "WaveCall", { anchor = { 0, 1, 0, 1 }, pivot = { 0, 1 }, size = { 496, 64 }, pos = { 466, -12 } }, PANEL)
    hud.call = panel
    hud.countdown = ui.text(panel.transform, "Countdown", { anchor = { 0, 1, 0, 1 }, pivot = { 0, 1 }, size = { 316, 32 }, pos = { 14, -3 } }, "",
        { raw = true, size = 22, color = Color(1, 1, 1, 1), align = TextAnchor.MiddleLeft, shadow = true })
    local _, call_label = ui.button(panel.transform, "StartNow", { anchor = { 1, 0.5, 1, 0.5 }, pivot = { 1, 0.5 }, size = { 156, 54 }, pos = { -6, 0 } },
        "", h.on_call, { style = "primary", raw = true, size = 20 })
    hud.call_label = call_label
    hud.chips = {}
    for _, family in ipairs(M.families) do
        local chip = ui.node(panel.transform, "Preview_" .. family, { anchor = { 0, 0, 0, 0 }, pivot = { 0, 0 }, size = { 120, 24 }, pos = { 14, 4 } })
        ui.image(chip.transform, "Dot", { anchor = { 0, 0.5, 0, 0.5 }, size = { 18, 18 }, pos = { 8, 0 } }, FAMILY_COLORS[family], art.glow())
        local label = ui.text(chip.transform, "Count", { anchor = { 0, 0, 1, 1 }, pivot = { 0, 0.5 }, size = { -19, 0 }, pos = { 19, 0 } }, "",
            { raw = true, size = 16, color = FAMILY_COLORS[family], align = TextAnchor.MiddleLeft, overflow = true })
        hud.chips[family] = { go = chip, label = label }
    end

    -- wave: the number of the wave to come; left: seconds; bonus: coins for calling it now;
    -- preview: counts by family.
    function hud.show_call(wave, left, bonus, preview)
        panel.gameObject:SetActive(true)
        hud.countdown.text = lang.fmt("wave_in", wave, math.ceil(left))
        call_label.text = lang.fmt("start_now", bonus)
        -- A wave of all three kinds in a wordy language would run under the call button: the
        -- chips then take a smaller size, so the row ends before it.
        local texts, fixed, wide = {}, 0, 0
        for _, family in ipairs(M.families) do
            local n = preview[family] or 0
            if n > 0 then
                texts[family] = lang.fmt("preview_" .. family, n)
                fixed = fixed + 19 + (wide > 0 and 12 or 0)
                wide = wide + text_width(texts[family], 16)
            end
        end
        local size = 16
        if wide > 0 and fixed + wide > CHIPS_WIDTH then size = math.floor(16 * (CHIPS_WIDTH - fixed) / wide) end
        local x = 14
        for _, family in ipairs(M.families) do
            local chip, text = hud.chips[family], texts[family]
            chip.go:SetActive(text ~= nil)
            if text then
                local w = 19 + text_width(text, size)
                chip.label.text = text
                chip.label.fontSize = size
                chip.go.transform.anchoredPosition = Vector2(x, 4)
                chip.go.transform.sizeDelta = Vector2(w, 24)
                x = x + w + 12
            end
        end
    end

    function hud.hide_call() panel.gameObject:SetActive(false) end
    hud.hide_call()
end

local function build_bar(hud, root, h)
    local bottom = ui.panel(root, "BuildBar", { anchor = { 0.5, 0, 0.5, 0 }, pivot = { 0.5, 0 }, size = { 720, 96 }, pos = { 0, 12 } }, PANEL)
    hud.bottom = bottom
    hud.hint = ui.text(bottom.transform, "Hint", ui.fill, "pick_spot", { size = 26, color = Color(1, 1, 1, 0.9) })
    hud.build = {}
    for _, name in ipairs(towers.order) do
        local kind = towers.kinds[name]
        local style = ({ arrow = "green", cannon = "primary", beam = "purple" })[name]
        local btn, label = ui.button(bottom.transform, "Build_" .. name, { anchor = { 0, 0.5, 0, 0.5 }, size = { 220, 76 } },
            "", function() h.on_build(name) end, { style = style, raw = true, size = 24 })
        label.text = lang.get("tower_" .. name) .. "  " .. kind.cost
        label.rectTransform.offsetMax = Vector2(-34, 0)
        ui.image(btn.transform, "Coin", { anchor = { 1, 0.5, 1, 0.5 }, size = { 26, 26 }, pos = { -24, 0 } }, nil, art.coin())
        hud.build[name] = btn
    end

    -- The chosen tower: name and level, figures, upgrade and sell.
    local info = ui.node(bottom.transform, "TowerInfo", ui.fill)
    hud.info = info
    hud.info_title = ui.text(info.transform, "Title", { anchor = { 0, 1, 0, 1 }, pivot = { 0, 1 }, size = { 366, 40 }, pos = { 16, -8 } }, "",
        { raw = true, size = 24, color = ui.colors.gold, align = TextAnchor.MiddleLeft, shadow = true })
    hud.info_stats = ui.text(info.transform, "Stats", { anchor = { 0, 0, 0, 0 }, pivot = { 0, 0 }, size = { 366, 40 }, pos = { 16, 8 } }, "",
        { raw = true, size = 18, color = Color(1, 1, 1, 0.92), align = TextAnchor.MiddleLeft })
    local up, up_label = ui.button(info.transform, "Upgrade", { anchor = { 0, 0.5, 0, 0.5 }, pivot = { 0, 0.5 }, size = { 168, 76 }, pos = { 388, 0 } },
        "", h.on_upgrade, { style = "blue", raw = true, size = 22 })
    local sell, sell_label = ui.button(info.transform, "Sell", { anchor = { 0, 0.5, 0, 0.5 }, pivot = { 0, 0.5 }, size = { 148, 76 }, pos = { 564, 0 } },
        "", h.on_sell, { style = "red", raw = true, size = 22 })
    hud.upgrade, hud.upgrade_label, hud.sell, hud.sell_label = up, up_label, sell, sell_label
end

-- h: on_pause(), on_speed(), on_build(kind), on_call(), on_upgrade(), on_sell()
function M.create(parent, h)
    local hud = {}
    local root = ui.node(parent, "BattleHUD", ui.fill)
    hud.root = root
    local animate = animator(root)
    -- Health bars sit under everything else, floating figures just above them.
    hud.bars = ui.node(root.transform, "Bars", { anchor = { 0, 0, 0, 0 }, pivot = { 0, 0 } }).transform
    hud.floats = ui.node(root.transform, "Floats", { anchor = { 0, 0, 0, 0 }, pivot = { 0, 0 } }).transform

    local top = ui.panel(root.transform, "TopBar", { anchor = { 0, 1, 0, 1 }, pivot = { 0, 1 }, size = { 440, 64 }, pos = { 16, -12 } }, PANEL)
    ui.image(top.transform, "CoinIcon", { anchor = { 0, 0.5, 0, 0.5 }, size = { 40, 40 }, pos = { 36, 0 } }, nil, art.coin())
    hud.coins = ui.text(top.transform, "Coins", { anchor = { 0, 0.5, 0, 0.5 }, pivot = { 0, 0.5 }, size = { 86, 50 }, pos = { 62, 0 } }, "0", { raw = true, size = 30, color = ui.colors.gold, align = TextAnchor.MiddleLeft, shadow = true })
    hud.heart = ui.image(top.transform, "HeartIcon", { anchor = { 0, 0.5, 0, 0.5 }, size = { 38, 38 }, pos = { 170, 0 } }, nil, art.heart())
    hud.lives = ui.text(top.transform, "Lives", { anchor = { 0, 0.5, 0, 0.5 }, pivot = { 0, 0.5 }, size = { 52, 50 }, pos = { 196, 0 } }, "0", { raw = true, size = 30, color = LIVES_COLOR, align = TextAnchor.MiddleLeft, shadow = true })
    hud.wave = ui.text(top.transform, "Wave", { anchor = { 0, 0.5, 0, 0.5 }, pivot = { 0, 0.5 }, size = { 180, 50 }, pos = { 254, 0 } }, "", { raw = true, size = 28, color = Color(1, 1, 1, 1), align = TextAnchor.MiddleLeft, shadow = true })

    hud.pause = ui.button(root.transform, "PauseButton", { anchor = { 1, 1, 1, 1 }, pivot = { 1, 1 }, size = { 140, 60 }, pos = { -16, -14 } }, "pause", h.on_pause, { style = "plain", size = 26 })
    local _, speed_label = ui.button(root.transform, "SpeedButton", { anchor = { 1, 1, 1, 1 }, pivot = { 1, 1 }, size = { 140, 60 }, pos = { -168, -14 } }, "x1", h.on_speed, { style = "blue", raw = true, size = 28 })
    hud.speed = speed_label

    wave_call(hud, root.transform, h)
    build_bar(hud, root.transform, h)

    function hud.set(coins, lives, wave, waves)
        hud.coins.text = tostring(coins)
        hud.lives.text = tostring(lives)
        hud.wave.text = lang.fmt("wave", wave, waves)
        hud.coins_now = coins
        for name, btn in pairs(hud.build) do
            btn.interactable = coins >= towers.kinds[name].cost
        end
    end

    -- What the bottom bar shows: "hint", "none", "build" (arg: kind names to offer) or "tower"
    -- (then show_tower fills it).
    function hud.show_bar(mode, arg)
        hud.mode = mode
        hud.bottom.gameObject:SetActive(mode ~= "none")
        hud.hint.gameObject:SetActive(mode == "hint")
        hud.info:SetActive(mode == "tower")
        local offered = {}
        if mode == "build" then for _, name in ipairs(arg) do offered[name] = true end end
        local n = mode == "build" and #arg or 0
        local x = (720 - (n * 220 + (n - 1) * 12)) / 2 + 110
        for _, name in ipairs(towers.order) do
            local btn = hud.build[name]
            btn.gameObject:SetActive(offered[name] == true)
            if offered[name] then
                btn.transform.anchoredPosition = Vector2(x, 0)
                x = x + 232
            end
        end
    end

    -- t: the tower; cap: the highest level it may reach; cost: coins for the next level or nil.
    function hud.show_tower(t, cap, cost)
        if cap == nil then return end
        local s = towers.stats(t.name, t.level)
        hud.info_title.text = lang.fmt("tower_level", lang.get("tower_" .. t.name), t.level, cap)
        hud.info_stats.text = lang.fmt("tower_stats", s.damage, s.rate, s.range)
        if cost then
            hud.upgrade_label.text = lang.fmt("upgrade_for", cost)
            hud.upgrade.interactable = (hud.coins_now or 0) >= cost
        else
            hud.upgrade_label.text = lang.get(t.level >= towers.MAX_LEVEL and "level_max" or "level_capped")
            hud.upgrade.interactable = false
        end
        hud.sell_label.text = lang.fmt("sell_for", towers.sell_value(t))
    end

    -- The kind whose build button is under the pointer, or nil.
    function hud.hovered_kind()
        if hud.mode ~= "build" then return nil end
        local m = Input.mousePosition
        local p = Vector2(m.x, m.y)
        for name, btn in pairs(hud.build) do
            if btn.gameObject.activeSelf and RectTransformUtility.RectangleContainsScreenPoint(btn.transform, p) then return name end
        end
        return nil
    end

    function hud.set_speed(x)
        hud.speed.text = "x" .. x
    end

    -- A figure that rises from a screen point (pixels) and fades: "+8" at a kill.
    function hud.float(screen, text, color, scale)
        local at = Vector2(screen.x / scale, screen.y / scale)
        local t = ui.text(hud.floats, "Float", { anchor = { 0, 0, 0, 0 }, size = { 120, 36 }, pos = { at.x, at.y } }, text,
            { raw = true, size = 26, color = color, shadow = true, overflow = true })
        local go = t.gameObject
        animate(0.9, function(k)
            t.rectTransform.anchoredPosition = Vector2(at.x, at.y + 20 + 46 * k)
            t.color = Color(color.r, color.g, color.b, 1 - k * k)
        end, function() Object.Destroy(go) end)
    end

    -- The castle was hit: the lives figure flashes and jumps, the heart beats once.
    function hud.hit(lost, scale)
        local lives_rt, heart_rt = hud.lives.rectTransform, hud.heart.rectTransform
        animate(0.6, function(k)
            local pulse = 1 + 0.6 * math.sin(math.pi * k) * (1 - k * 0.5)
            lives_rt.localScale = Vector3(pulse, pulse, 1)
            heart_rt.localScale = Vector3(pulse, pulse, 1)
            local w = 1 - k
            hud.lives.color = Color(1, 0.55 * k + 0.15 * w, 0.55 * k + 0.15 * w, 1)
        end, function()
            lives_rt.localScale = Vector3(1, 1, 1)
            heart_rt.localScale = Vector3(1, 1, 1)
            hud.lives.color = LIVES_COLOR
        end)
        -- The loss rises from under the bar to the heart.
        local c = heart_rt:GetWorldCorners()
        hud.float(Vector2((c[1].x + c[3].x) / 2, c[1].y - 80 * scale), "-" .. lost, Color(1, 0.3, 0.3, 1), scale)
    end

    hud.show_bar("hint")
    return hud
end

return M
