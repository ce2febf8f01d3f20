-- The battle's on-screen controls: coins, lives and wave at the top, speed and pause on the
-- right, and the build bar at the bottom for the selected pad.

local ui = require("game.ui")
local art = require("game.art")
local lang = require("game.lang")
local towers = require("game.towers")

local M = {}

-- h: on_pause(), on_speed(), on_build(kind)
function M.create(parent, h)
    local hud = {}
    local root = ui.node(parent, "BattleHUD", ui.fill)
    hud.root = root
    -- Health bars sit under everything else.
    hud.bars = ui.node(root.transform, "Bars", { anchor = { 0, 0, 0, 0 }, pivot = { 0, 0 } }).transform

    local top = ui.panel(root.transform, "TopBar", { anchor = { 0, 1, 0, 1 }, pivot = { 0, 1 }, size = { 560, 64 }, pos = { 16, -12 } }, { 0.12, 0.14, 0.2, 0.85 })
    ui.image(top.transform, "CoinIcon", { anchor = { 0, 0.5, 0, 0.5 }, size = { 40, 40 }, pos = { 36, 0 } }, nil, art.coin())
    hud.coins = ui.text(top.transform, "Coins", { anchor = { 0, 0.5, 0, 0.5 }, pivot = { 0, 0.5 }, size = { 110, 50 }, pos = { 62, 0 } }, "0", { raw = true, size = 30, color = ui.colors.gold, align = TextAnchor.MiddleLeft, shadow = true })
    ui.image(top.transform, "HeartIcon", { anchor = { 0, 0.5, 0, 0.5 }, size = { 38, 38 }, pos = { 204, 0 } }, nil, art.heart())
    hud.lives = ui.text(top.transform, "Lives", { anchor = { 0, 0.5, 0, 0.5 }, pivot = { 0, 0.5 }, size = { 90, 50 }, pos = { 230, 0 } }, "0", { raw = true, size = 30, color = Color(1, 0.55, 0.55, 1), align = TextAnchor.MiddleLeft, shadow = true })
    hud.wave = ui.text(top.transform, "Wave", { anchor = { 0, 0.5, 0, 0.5 }, pivot = { 0, 0.5 }, size = { 220, 50 }, pos = { 330, 0 } }, "", { raw = true, size = 28, color = Color(1, 1, 1, 1), align = TextAnchor.MiddleLeft, shadow = true })

    hud.pause = ui.button(root.transform, "PauseButton", { anchor = { 1, 1, 1, 1 }, pivot = { 1, 1 }, size = { 140, 60 }, pos = { -16, -14 } }, "pause", h.on_pause, { style = "plain", size = 26 })
    local _, speed_label = ui.button(root.transform, "SpeedButton", { anchor = { 1, 1, 1, 1 }, pivot = { 1, 1 }, size = { 140, 60 }, pos = { -168, -14 } }, "x1", h.on_speed, { style = "blue", raw = true, size = 28 })
    hud.speed = speed_label

    -- Build bar: a hint, or one button per tower kind for the selected pad.
    local bottom = ui.panel(root.transform, "BuildBar", { anchor = { 0.5, 0, 0.5, 0 }, pivot = { 0.5, 0 }, size = { 720, 96 }, pos = { 0, 12 } }, { 0.12, 0.14, 0.2, 0.85 })
    hud.bottom = bottom
    hud.hint = ui.text(bottom.transform, "Hint", ui.fill, "pick_spot", { size = 26, color = Color(1, 1, 1, 0.9) })
    hud.build = {}
    for i, name in ipairs(towers.order) do
        local kind = towers.kinds[name]
        local style = ({ arrow = "green", cannon = "primary", beam = "purple" })[name]
        local btn, label = ui.button(bottom.transform, "Build_" .. name, { anchor = { 0, 0.5, 0, 0.5 }, size = { 220, 76 }, pos = { 128 + (i - 1) * 232, 0 } },
            "", function() h.on_build(name) end, { style = style, raw = true, size = 24 })
        label.text = lang.get("tower_" .. name) .. "  " .. kind.cost
        ui.image(btn.transform, "Coin", { anchor = { 1, 0.5, 1, 0.5 }, size = { 26, 26 }, pos = { -18, 0 } }, nil, art.coin())
        hud.build[name] = btn
    end

    function hud.set(coins, lives, wave, waves)
        hud.coins.text = tostring(coins)
        hud.lives.text = tostring(lives)
        hud.wave.text = lang.fmt("wave", wave, waves)
        for name, btn in pairs(hud.build) do
            btn.interactable = coins >= towers.kinds[name].cost
        end
    end

    function hud.show_build(on)
        hud.hint.gameObject:SetActive(not on)
        for _, btn in pairs(hud.build) do btn.gameObject:SetActive(on) end
    end

    function hud.set_speed(x)
        hud.speed.text = "x" .. x
    end

    hud.show_build(false)
    return hud
end

return M
