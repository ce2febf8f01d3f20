-- Dialogs over the battle: pause, and the result with the lucky wheel after a win.

local ui = require("game.ui")
local art = require("game.art")
local lang = require("game.lang")
local world = require("game.world")
local settings = require("game.settings")

local M = {}

-- Prizes of the twelve wheel sectors, clockwise from the top.
M.prizes = { 20, 50, 10, 100, 20, 30, 10, 200, 20, 50, 10, 30 }

local function frame(parent, name, w, h)
    local dim = ui.modal(parent, name)
    local box = ui.panel(dim.transform, "Box", { size = { w, h } }, { 0.97, 0.94, 0.86 }, { 0.45, 0.36, 0.24 })
    box.raycastTarget = true
    return dim, box
end

-- h: on_resume(), on_quit()
function M.pause(parent, h)
    local dim, box = frame(parent, "PauseDialog", 460, 330)
    ui.text(box.transform, "Title", { anchor = { 0, 1, 1, 1 }, pivot = { 0.5, 1 }, size = { 0, 70 }, pos = { 0, -20 } }, "paused", { size = 40 })
    ui.button(box.transform, "Resume", { size = { 300, 70 }, pos = { 0, 10 } }, "resume", h.on_resume, { style = "green" })
    ui.button(box.transform, "Quit", { size = { 300, 70 }, pos = { 0, -95 } }, "quit_menu", h.on_quit, { style = "red" })
    return dim.gameObject
end

local function sprite_of(path)
    local tex = world.load(path)
    return Sprite.Create(tex, Rect(0, 0, tex.width, tex.height), Vector2(0.5, 0.5))
end

-- The wheel: a RotationObject turns the pointer; the sector under it lights up.
-- on_done(prize) is told once the spin has stopped.
function M.wheel(parent, on_done)
    local w = {}
    local size = 300
    local img = ui.image(parent, "Wheel", { size = { size, size }, pos = { 0, 0 } }, nil, sprite_of("battle/textures/wheel"))
    local radius = size * 0.34
    local focus = {}
    for k = 0, 11 do
        local a = math.rad(15 + 30 * k)
        local x, y = math.sin(a), math.cos(a)
        local glow = ui.image(img.transform, "Focus" .. k, { size = { 64, 64 }, pos = { x * radius, y * radius } }, Color(1, 1, 0.75, 0.95), art.glow())
        focus[#focus + 1] = glow.gameObject
        ui.text(img.transform, "Prize" .. k, { size = { 60, 30 }, pos = { x * radius, y * radius } }, tostring(M.prizes[k + 1]),
            { raw = true, size = 22, color = Color(1, 1, 1, 1), shadow = true })
    end
    local pointer = ui.node(img.transform, "Pointer", { size = { size, size } })
    ui.image(pointer.transform, "Needle", { size = { 30, 96 }, pos = { 0, 52 } }, Color(0.2, 0.15, 0.12, 1), sprite_of("battle/textures/pointer"))
    ui.image(img.transform, "Hub", { size = { 44, 44 } }, Color(0.95, 0.8, 0.35, 1), art.glow())
    local rot = img.gameObject:AddComponent(RotationObject)
    rot.pointer = pointer
    rot.list = focus
    rot.slotCount = 12
    w.rot = rot
    w.spinning = false
    -- Spins three turns and lands in the middle of `sector` (0-based).
    function w.spin(sector)
        if w.spinning then return end
        w.spinning = true
        local prize = M.prizes[sector + 1]
        rot.onRotateCompleted = function()
            print(string.format("game: wheel stopped on sector %d", sector))
            on_done(prize)
        end
        rot:Rotate(360 * 3 + sector * 30 + 15, 3)
    end
    return w
end

-- The figures under the result's title: the battle's own coins (they stay in the battle) and
-- what the wallet gains: the star bonus and the wheel's prize. The wallet line is the sum of the
-- two, and the wallet itself changed by exactly that.
local function figures(parent, r, x, y, w, align)
    local f = { bonus = r.bonus or 0, prize = 0 }
    local line = function(name, dy, text, color, size)
        return ui.text(parent, name, { anchor = { 0, 1, 0, 1 }, pivot = { 0, 1 }, size = { w, 36 }, pos = { x, y - dy } }, text,
            { raw = true, size = size or 22, color = color, align = align })
    end
    line("BattleCoins", 0, lang.fmt("result_battle", r.battle_coins or 0), Color(0.4, 0.36, 0.3, 1))
    local wheel_line
    if r.won then
        line("StarBonus", 38, lang.fmt("result_stars", f.bonus))
        wheel_line = line("WheelPrize", 76, lang.get("result_wheel_wait"))
    end
    local wallet = line("Wallet", r.won and 118 or 40, "", Color(0.8, 0.45, 0.05, 1), 26)
    function f.show()
        local gain = f.bonus + f.prize
        wallet.text = lang.fmt("result_wallet", gain, settings.coins())
        print(string.format("game: result battle coins %d, star bonus %d, wheel %d, wallet +%d, now %d", r.battle_coins or 0, f.bonus, f.prize, gain, settings.coins()))
    end
    function f.set_prize(p)
        f.prize = p
        wheel_line.text = lang.fmt("result_wheel", p)
        f.show()
    end
    f.show()
    return f
end

-- r: won, stars, level, lives_lost, battle_coins, bonus (the star bonus the wallet got);
-- h: on_retry(), on_next(), on_menu(), on_prize(p) (pays the prize into the wallet)
function M.result(parent, r, h)
    local dim, box = frame(parent, "ResultDialog", r.won and 760 or 480, r.won and 560 or 380)
    local d = { root = dim.gameObject }
    ui.text(box.transform, "Title", { anchor = { 0, 1, 1, 1 }, pivot = { 0.5, 1 }, size = { 0, 70 }, pos = { 0, -16 } },
        r.won and "win" or "lose", { size = 48, color = r.won and Color(0.85, 0.5, 0.05, 1) or Color(0.7, 0.15, 0.15, 1), shadow = true })
    if r.won then
        for i = 1, 3 do
            ui.image(box.transform, "Star" .. i, { anchor = { 0.5, 1, 0.5, 1 }, size = { 56, 56 }, pos = { -190 + (i - 2) * 62, -120 } }, nil, art.star(i <= r.stars))
        end
        ui.text(box.transform, "Text", { anchor = { 0, 1, 0, 1 }, pivot = { 0, 1 }, size = { 330, 80 }, pos = { 40, -160 } },
            lang.win_line(r.stars, r.lives_lost), { raw = true, size = 24 })
        d.figures = figures(box.transform, r, 30, -250, 360, TextAnchor.MiddleLeft)
        local holder = ui.node(box.transform, "WheelHolder", { anchor = { 1, 0.5, 1, 0.5 }, size = { 300, 300 }, pos = { -190, 30 } })
        ui.text(holder.transform, "SpinTitle", { anchor = { 0.5, 1, 0.5, 1 }, size = { 300, 40 }, pos = { 0, 20 } }, "spin", { size = 26 })
        local spin_btn
        local wheel = M.wheel(holder.transform, function(prize)
            h.on_prize(prize)
            d.figures.set_prize(prize)
            d.spun = true
        end)
        spin_btn = ui.button(box.transform, "Spin", { anchor = { 1, 0, 1, 0 }, size = { 220, 64 }, pos = { -190, 130 } }, "spin_go", function()
            spin_btn.interactable = false
            wheel.spin(h.pick_sector())
        end, { style = "purple" })
        d.spin = function() if spin_btn.interactable then spin_btn.onClick:Invoke() end end
        d.wheel = wheel
        ui.button(box.transform, "Menu", { anchor = { 0, 0, 0, 0 }, size = { 180, 64 }, pos = { 130, 50 } }, "menu", h.on_menu, { style = "plain" })
        if h.on_next then
            ui.button(box.transform, "Next", { anchor = { 0, 0, 0, 0 }, size = { 180, 64 }, pos = { 330, 50 } }, "next_level", h.on_next, { style = "green" })
        end
    else
        ui.text(box.transform, "Text", { size = { 400, 90 }, pos = { 0, 75 } }, "lose_text", { size = 26 })
        d.figures = figures(box.transform, r, 40, -160, 400, TextAnchor.MiddleCenter)
        ui.button(box.transform, "Retry", { size = { 180, 64 }, pos = { -100, -120 } }, "retry", h.on_retry, { style = "green" })
        ui.button(box.transform, "Menu", { size = { 180, 64 }, pos = { 100, -120 } }, "menu", h.on_menu, { style = "plain" })
    end
    d.menu = h.on_menu
    return d
end

return M
