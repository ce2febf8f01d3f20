-- The game's entry: once the content update is done, the update screen calls
-- require("game.main").start(). It brings up settings, language, sounds, the back key and the
-- main menu, and moves between the menu and battles.

local lang = require("game.lang")
local art = require("game.art")
local ui = require("game.ui")
local settings = require("game.settings")
local sound = require("game.sound")
local menu = require("game.menu")
local battle = require("game.battle")
local levels = require("game.levels")
local reward = require("game.reward")
local autoplay = require("game.autoplay")

local M = {}

local app = {}
M.app = app

local function log(fmt, ...) print("game: " .. string.format(fmt, ...)) end

function M.show_menu()
    app.menu = menu.open(app.canvas, function(level) M.play(level) end)
    app.screen = "menu"
end

function M.play(level)
    if app.menu then menu.close(app.menu) end
    app.menu = nil
    app.screen = "battle"
    battle.start(level, app.canvas, function(action, id)
        if action == "retry" then M.play(id)
        elseif action == "next" then M.play(id + 1)
        else M.show_menu() end
    end)
end

-- The back key: the battle pauses (or resumes), the menu closes its top panel.
function M.back()
    log("back key")
    if battle.current then battle.back(battle.current)
    elseif menu.current and menu.current.root then menu.back(menu.current) end
end

-- Keeps the services object and polls the back key where the shell does not route it.
local function services()
    local go = GameObject.Find("GameServices")
    if go then return go end
    go = GameObject("GameServices")
    Object.DontDestroyOnLoad(go)
    PhoneUtility.RegistOnAndroidBackKey(M.back)
    ui.every_frame(go, function()
        if Application.platform ~= RuntimePlatform.Android and Input.GetKeyDown(KeyCode.Escape) then M.back() end
    end)
    reward.init(go)
    return go
end

-- opts (optional): level = start straight into this level; autoplay = true for the scripted player.
function M.start(opts)
    opts = opts or {}
    if app.started then
        log("already started")
        return
    end
    app.started = true
    settings.load()
    lang.install()
    TextPro.funLoadSprite = function(name) return art.by_name(name) end
    sound.register()
    ui.on_click_sound = function() sound.play("ui_click") end
    app.canvas = ui.canvas()
    Object.DontDestroyOnLoad(app.canvas.root.gameObject)
    services()
    menu.on_rebuild = function(m) app.menu = m end
    log("start")
    if opts.autoplay then game_autoplay(true) end
    if opts.level then M.play(opts.level) else M.show_menu() end
end

-- The scripted players for tests and demos (game.autoplay): "expert" (the default), "steady" or "new".
-- With quit set the program ends once the wheel after a win has paid out, or after a defeat.
function game_autoplay(on, quit, style)
    style = style or "expert"
    local player = on and autoplay[style] or nil
    if on and player == nil then error("no scripted player " .. tostring(style)) end
    battle.player = player
    log("autoplay %s", on and style or "off")
    if battle.current then
        if player then battle.set_speed(battle.current, player.speed) else battle.set_speed(battle.current, 1) end
    end
    battle.on_autoplay_done = quit and function(s)
        log("autoplay done: level %d %s, lives %d, kills %d, coins %d", s.level.id, s.result, s.lives, s.kills, settings.coins())
        Application.Quit()
    end or nil
end

-- The expert plays the running battle and every level after it, shopping between levels, and
-- ends the program after the last level or the first defeat.
function game_campaign()
    game_autoplay(true, false, "expert")
    local function after(s)
        log("every level: level %d %s, stars %d, lives %d/%d, coins %d", s.level.id, s.result, settings.stars(s.level.id), s.lives, s.level.lives, settings.coins())
        if s.result ~= "won" or s.level.id >= levels.count then
            log("every level: %s", s.result == "won" and ("all " .. levels.count .. " won") or ("lost level " .. s.level.id))
            Application.Quit()
            return
        end
        autoplay.expert.shop()
        battle.on_autoplay_done = after
        battle.exit(s, "next")
    end
    battle.on_autoplay_done = after
    if battle.current == nil then M.play(1) end
end

-- What tests read: the screen and, in a battle, its figures.
function game_state()
    local s = battle.current
    if s == nil then return { screen = app.screen or "none" } end
    return { screen = "battle", level = s.level.id, wave = s.wave, waves = #s.level.waves, coins = s.coins,
        lives = s.lives, towers = #s.towers, result = s.result, paused = s.paused, phase = s.phase }
end

return M
