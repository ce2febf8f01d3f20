-- Development start: opens the first level of each map in turn and logs, in screen pixels from
-- the bottom left, where its pads, its scenery and the battle's controls lie, how far each pad is
-- from the roads, and whether a fast monster sent along each line of the map reaches the castle.
-- Ends the program after the last map.
-- The scene has no game root, so nothing else loads the preferences file.
Object.DontDestroyOnLoad(host)
GamePrefs.Load()

local battle = require("game.battle")
local levels = require("game.levels")
local world = require("game.world")
local enemies = require("game.enemies")

local function log(fmt, ...) print("game: maps " .. string.format(fmt, ...)) end

local function rect_of_points(cam, points)
    local x0, y0, x1, y1 = math.huge, math.huge, -math.huge, -math.huge
    for _, p in ipairs(points) do
        local s = cam:WorldToScreenPoint(p)
        x0, y0 = math.min(x0, s.x), math.min(y0, s.y)
        x1, y1 = math.max(x1, s.x), math.max(y1, s.y)
    end
    return math.floor(x0), math.floor(y0), math.ceil(x1), math.ceil(y1)
end

-- The screen rectangle around every renderer under `tr`.
local function screen_rect(cam, tr)
    local points = {}
    local function walk(t)
        local r = t.gameObject:GetComponent(Renderer)
        if r then
            local lo, hi = r.bounds.min, r.bounds.max
            for i = 0, 7 do
                points[#points + 1] = Vector3(i % 2 == 0 and lo.x or hi.x, (i // 2) % 2 == 0 and lo.y or hi.y, i // 4 == 0 and lo.z or hi.z)
            end
        end
        for i = 0, t.childCount - 1 do walk(t:GetChild(i)) end
    end
    walk(tr)
    return rect_of_points(cam, points)
end

local function report(s)
    local cam = s.cam
    log("map %s level %d screen %d %d", s.level.map, s.level.id, Screen.width, Screen.height)
    local roads = {}
    for _, line in ipairs({ s.map:GetLine(world.LAND), s.map:GetLine(world.BRANCH) }) do
        local segs, jumps = world.segments(line)
        for _, seg in ipairs(segs) do roads[#roads + 1] = seg end
        for _, j in ipairs(jumps) do
            roads[#roads + 1] = { j[1], j[1] }
            roads[#roads + 1] = { j[2], j[2] }
        end
    end
    for _, pad in ipairs(s.pads) do
        local p = Vector3(pad.pos.x, 0, pad.pos.z)
        local near = math.huge
        for _, seg in ipairs(roads) do
            local a, b = Vector3(seg[1].x, 0, seg[1].z), Vector3(seg[2].x, 0, seg[2].z)
            local ab = b - a
            local t = ab.sqrMagnitude > 0 and math.max(0, math.min(1, Vector3.Dot(p - a, ab) / ab.sqrMagnitude)) or 0
            near = math.min(near, Vector3.Distance(p, a + ab * t))
        end
        local x0, y0, x1, y1 = screen_rect(cam, pad.go.transform)
        log("pad %d rect %d %d %d %d road %.2f", pad.index, x0, y0, x1, y1, near)
    end
    local root = s.root.transform
    for i = 0, root.childCount - 1 do
        local child = root:GetChild(i)
        local name = child.gameObject.name
        if name:match("^Tree%d") or name:match("^Rock%d") or name:match("^Tunnel%d") or name == "Castle" then
            log("scenery %s rect %d %d %d %d", name, screen_rect(cam, child))
        end
    end
    local hud = s.hud.root.transform
    for i = 0, hud.childCount - 1 do
        local child = hud:GetChild(i)
        if child.gameObject.activeSelf and child.gameObject.name ~= "Bars" then
            local c = child:GetWorldCorners()
            log("interface %s rect %d %d %d %d", child.gameObject.name,
                math.floor(c[1].x), math.floor(c[1].y), math.ceil(c[3].x), math.ceil(c[3].y))
        end
    end
end

-- Sends one quick monster along each line; done(n) hears how many reached the castle's door.
local function run_lines(s, done)
    local door = s.map:GetEndPoint(world.LAND)
    local reached, sent = 0, 0
    local ctx = { root = s.root.transform, map = s.map, bars = s.hud.bars,
        on_event = function() end,
        on_leak = function(e)
            local d = Vector3.Distance(Vector3(e.tr.position.x, 0, e.tr.position.z), Vector3(door.x, 0, door.z))
            log("line %s reached the castle %.2f from the door", e.kind.line, d)
            enemies.remove(e)
            reached = reached + 1
            if reached == sent then done(reached) end
        end }
    for _, name in ipairs({ "creep", "burrower", "flyer" }) do
        sent = sent + 1
        enemies.spawn(ctx, "probe-" .. name, levels.kinds[name], 1, 25)
    end
end

local MAPS_SEEN = {}

local function next_map(s)
    if MAPS_SEEN[s.level.map] then
        log("done")
        Application.Quit()
        return
    end
    MAPS_SEEN[s.level.map] = true
    report(s)
    run_lines(s, function()
        local id = s.level.id
        -- The next level whose map has not been looked at.
        local n = id + 1
        while n <= levels.count and MAPS_SEEN[levels.get(n).map] do n = n + 1 end
        if n > levels.count then
            log("done")
            Application.Quit()
            return
        end
        battle.exit(s, "menu")
        require("game.main").play(n)
    end)
end

function main()
    require("game.main").start({ level = 1 })
    local last
    local wait = 0
    -- A level is looked at a few frames after it opens, once its layout has settled.
    local go = GameObject("MapsCheck")
    Object.DontDestroyOnLoad(go)
    require("game.ui").every_frame(go, function()
        local s = battle.current
        if s == nil or s == last then
            wait = 0
            return
        end
        wait = wait + 1
        if wait >= 5 then
            last = s
            next_map(s)
        end
    end)
end
