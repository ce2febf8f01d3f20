-- One battle: the field, the waves, the towers the player builds, coins and lives, and the
-- result. Time runs on the game clock, so the pause dialog (time scale 0) stops everything.

local ui = require("game.ui")
local lang = require("game.lang")
local levels = require("game.levels")
local world = require("game.world")
local enemies = require("game.enemies")
local towers = require("game.towers")
local hud_m = require("game.hud")
local dialogs = require("game.dialogs")
local settings = require("game.settings")
local sound = require("game.sound")

local M = {}

-- The running battle, or nil.
M.current = nil

-- Order in which the scripted player builds, pad by pad.
local AUTO_KINDS = { "arrow", "cannon", "arrow", "beam", "arrow", "cannon", "beam" }

local function log(fmt, ...) print("game: " .. string.format(fmt, ...)) end

local function refresh(s)
    s.hud.set(s.coins, s.lives, math.max(1, s.wave), #s.level.waves)
end

local function select_pad(s, pad)
    if s.selected then
        s.selected.ring.material.color = Color(0.95, 0.83, 0.42, 1)
    end
    s.selected = pad
    if pad then pad.ring.material.color = Color(0.3, 0.95, 1, 1) end
    s.hud.show_build(pad ~= nil and pad.tower == nil)
end

function M.build(s, pad, kind_name)
    local kind = towers.kinds[kind_name]
    if pad.tower or s.result then return false end
    if s.coins < kind.cost then
        ui.toast(s.ui_root, lang.get("not_enough"))
        return false
    end
    s.coins = s.coins - kind.cost
    s.towers[#s.towers + 1] = towers.build(s.ctx, pad, kind_name)
    sound.play("build")
    log("tower %s on pad %d, coins %d", kind_name, pad.index, s.coins)
    if s.selected == pad then select_pad(s, nil) end
    refresh(s)
    return true
end

local function finish(s, won)
    if s.result then return end
    s.result = won and "won" or "lost"
    for _, e in ipairs(s.enemies) do if e.alive then enemies.remove(e) end end
    select_pad(s, nil)
    local stars, bonus = 0, 0
    if won then
        stars = s.lives >= s.level.lives and 3 or (s.lives >= s.level.lives / 2 and 2 or 1)
        bonus = 20 * stars
        settings.set_stars(s.level.id, stars)
        settings.add_coins(bonus)
        sound.play("win")
        log("battle won level %d stars %d lives %d", s.level.id, stars, s.lives)
    else
        sound.play("lose")
        log("battle lost level %d", s.level.id)
    end
    local next_id = s.level.id < levels.count and s.level.id + 1 or nil
    s.dialog = dialogs.result(s.ui_root, { won = won, stars = stars, level = s.level.id, lives_lost = s.level.lives - s.lives, battle_coins = s.coins, bonus = bonus }, {
        on_retry = function() M.exit(s, "retry") end,
        on_next = next_id and function() M.exit(s, "next") end or nil,
        on_menu = function() M.exit(s, "menu") end,
        on_prize = function(prize)
            local total = settings.add_coins(prize)
            log("wheel prize %d coins, total %d", prize, total)
            if s.on_prize then s.on_prize(prize) end
        end,
        pick_sector = function()
            s.spins = (s.spins or 0) + 1
            return (s.level.id * 7 + s.spins * 5 + os.time()) % 12
        end,
    })
end

local function on_leak(s, e)
    if not e.alive or s.result then return end
    enemies.remove(e)
    s.lives = math.max(0, s.lives - e.kind.damage)
    log("castle hit by %s, lives %d", e.name, s.lives)
    sound.play("leak")
    EffectManager.Generate(s.root, s.castle.transform.position + Vector3(0, 1.5, 0), Quaternion.identity, "battle/fx/leak", 0, nil)
    CameraShake.Shake()
    refresh(s)
    if s.lives <= 0 then finish(s, false) end
end

local function hurt(s, e, amount, by)
    if not e.alive then return end
    if enemies.damage(e, amount) then
        enemies.remove(e)
        s.coins = s.coins + e.kind.reward
        s.kills = s.kills + 1
        sound.play("coin")
        EffectManager.Generate(s.root, e.tr.position, Quaternion.identity, "battle/fx/death", 0, nil)
        log("%s down by %s, coins %d", e.name, by, s.coins)
        refresh(s)
    end
end

local function start_wave(s)
    s.wave = s.wave + 1
    local groups = s.level.waves[s.wave]
    for _, g in ipairs(groups) do
        for i = 1, g[2] do
            s.queue[#s.queue + 1] = { at = s.time + (i - 1) * g[3], kind = g[1], hp = g[4], speed = g[5] }
        end
    end
    table.sort(s.queue, function(a, b) return a.at < b.at end)
    s.phase = "wave"
    log("wave %d/%d", s.wave, #s.level.waves)
    ui.toast(s.ui_root, lang.fmt("wave_incoming", s.wave))
    refresh(s)
end

local function autoplay(s)
    for _, pad in ipairs(s.pads) do
        if not pad.tower then
            local kind = AUTO_KINDS[(pad.index - 1) % #AUTO_KINDS + 1]
            if s.coins >= towers.kinds[kind].cost then M.build(s, pad, kind) end
            return
        end
    end
end

local KEYS = { { KeyCode.Alpha1, "arrow" }, { KeyCode.Alpha2, "cannon" }, { KeyCode.Alpha3, "beam" } }

local function click(s)
    if s.paused or s.result then return end
    -- Number keys build on the selected pad, in the order of the build bar.
    if s.selected and not s.selected.tower then
        for _, k in ipairs(KEYS) do
            if Input.GetKeyDown(k[1]) then
                M.build(s, s.selected, k[2])
                return
            end
        end
    end
    if not Input.GetMouseButtonDown(0) then return end
    local es = EventSystem.current
    if es and es:IsPointerOverGameObject() then return end
    local ray = s.cam:ScreenPointToRay(Input.mousePosition)
    local ok, hit = Physics.Raycast(ray)
    local pad = ok and s.pad_by_name[hit.collider.gameObject.name] or nil
    if pad then log("pad %d selected", pad.index) end
    select_pad(s, pad)
end

function M.tick(s, dt)
    click(s)
    enemies.update_bars(s.enemies, s.cam, s.canvas.scaleFactor)
    if s.result then
        if M.autoplay and s.dialog then
            s.auto_wait = (s.auto_wait or 0) + Time.unscaledDeltaTime
            if s.auto_wait > 1 and s.dialog.spin and not s.dialog.wheel.spinning then s.dialog.spin() end
            if s.dialog.spun and s.auto_wait > 2 and M.on_autoplay_done then
                local done = M.on_autoplay_done
                M.on_autoplay_done = nil
                done(s)
            end
        end
        return
    end
    s.time = s.time + dt
    if M.autoplay then
        s.auto_timer = (s.auto_timer or 0) - dt
        if s.auto_timer <= 0 then
            s.auto_timer = 0.4
            autoplay(s)
        end
    end
    if s.phase == "waiting" then
        if s.time >= s.next_wave_at then start_wave(s) end
    else
        while #s.queue > 0 and s.queue[1].at <= s.time do
            local q = table.remove(s.queue, 1)
            s.spawned = s.spawned + 1
            local e = enemies.spawn(s.ctx, q.kind .. "-" .. s.spawned, levels.kinds[q.kind], q.hp, q.speed)
            s.enemies[#s.enemies + 1] = e
        end
        local alive = 0
        for i = #s.enemies, 1, -1 do
            if s.enemies[i].alive then alive = alive + 1 else table.remove(s.enemies, i) end
        end
        if #s.queue == 0 and alive == 0 then
            if s.wave >= #s.level.waves then
                finish(s, true)
                return
            end
            s.phase = "waiting"
            s.next_wave_at = s.time + s.level.wave_gap
        end
    end
    for _, t in ipairs(s.towers) do towers.tick(s.ctx, t, dt, s.enemies) end
end

local function splash(s, at, radius, amount, by)
    for _, e in ipairs(s.enemies) do
        if enemies.targetable(e) and not e.air then
            local p = e.tr.position
            local dx, dz = p.x - at.x, p.z - at.z
            if dx * dx + dz * dz <= radius * radius then hurt(s, e, amount, by) end
        end
    end
end

function M.set_speed(s, x)
    s.speed = x
    s.hud.set_speed(x)
    if not s.paused then Time.timeScale = x end
end

function M.pause(s)
    if s.paused or s.result then return end
    s.paused = true
    Time.timeScale = 0
    log("paused")
    s.pause_dialog = dialogs.pause(s.ui_root, {
        on_resume = function() M.resume(s) end,
        on_quit = function() M.exit(s, "menu") end,
    })
end

function M.resume(s)
    if not s.paused then return end
    s.paused = false
    Object.Destroy(s.pause_dialog)
    s.pause_dialog = nil
    Time.timeScale = s.speed
    log("resumed")
end

-- What the back key does in a battle: pause, or resume when paused, or leave a finished battle.
function M.back(s)
    if s.result then M.exit(s, "menu")
    elseif s.paused then M.resume(s)
    else M.pause(s) end
end

function M.exit(s, action)
    if s.exited then return end
    s.exited = true
    EffectManager.DestroyAllBullet()
    Time.timeScale = 1
    Object.Destroy(s.root)
    Object.Destroy(s.hud.root)
    if s.dialog then Object.Destroy(s.dialog.root) end
    if s.pause_dialog then Object.Destroy(s.pause_dialog) end
    M.current = nil
    log("battle exit %s", action)
    if s.on_exit then s.on_exit(action, s.level.id) end
end

-- Starts level `id` on the canvas `ui_root`; on_exit(action, id) hears how the player left
-- ("menu", "retry", "next").
function M.start(id, ui_root, on_exit)
    local level = levels.get(id)
    if level == nil then error("no level " .. tostring(id)) end
    local s = { level = level, coins = level.coins, lives = level.lives, wave = 0, time = 0, phase = "waiting",
        next_wave_at = 3, queue = {}, enemies = {}, towers = {}, spawned = 0, kills = 0, speed = 1,
        ui_root = ui_root, on_exit = on_exit, pad_by_name = {} }
    s.root = GameObject("Battle")
    s.cam, s.shake = world.camera(s.root.transform)
    s.map = world.load(level.map)
    s.castle, s.pads = world.build(s.root.transform, s.map)
    for _, pad in ipairs(s.pads) do
        s.pad_by_name[pad.go.name] = pad
        pad.ring = pad.go.transform:Find("Ring").gameObject:GetComponent(Renderer)
    end
    s.canvas = ui_root.gameObject:GetComponent(Canvas)
    s.hud = hud_m.create(ui_root, {
        on_pause = function() M.pause(s) end,
        on_speed = function() M.set_speed(s, s.speed == 1 and 2 or 1) end,
        on_build = function(kind) if s.selected then M.build(s, s.selected, kind) end end,
    })
    s.ctx = {
        root = s.root.transform, map = s.map, bars = s.hud.bars,
        on_leak = function(e) on_leak(s, e) end,
        on_event = function(e, what) log("%s %s", e.name, what) end,
        hurt = function(e, amount, by) hurt(s, e, amount, by) end,
        splash = function(at, r, amount, by) splash(s, at, r, amount, by) end,
    }
    refresh(s)
    -- Where the pads are on screen (pixels from the bottom left), for players' tools and tests.
    for _, pad in ipairs(s.pads) do
        local p = s.cam:WorldToScreenPoint(pad.pos)
        log("pad %d at %d,%d", pad.index, math.floor(p.x + 0.5), math.floor(p.y + 0.5))
    end
    ui.every_frame(s.root, function(dt) M.tick(s, dt) end)
    M.current = s
    if M.autoplay then M.set_speed(s, 4) else Time.timeScale = 1 end
    log("battle start level %d map %s waves %d coins %d lives %d", id, level.map, #level.waves, s.coins, s.lives)
    return s
end

return M
