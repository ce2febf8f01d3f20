-- Development start: one monster of each kind standing in a row in front of the battle camera,
-- moving as in a battle, and below them every tower's shot held still in the air: the battle's
-- earlier shots on the left, the game's own on the right, at the same distance from the camera.
-- Logs where each lies on screen, and how far each model's parts moved in its first second.

local world = require("game.world")
local enemies = require("game.enemies")
local levels = require("game.levels")
local ui = require("game.ui")

local function log(fmt, ...) print("game: showcase " .. string.format(fmt, ...)) end

local function screen(cam, p)
    local s = cam:WorldToScreenPoint(p)
    return math.floor(s.x + 0.5), math.floor(s.y + 0.5)
end

local KINDS = { { "creep", -7.5 }, { "brute", -2.5 }, { "burrower", 2.5 }, { "flyer", 7.5 } }

local function monsters(root, cam, canvas)
    local bars = ui.node(canvas, "Bars", { anchor = { 0, 0, 0, 0 }, pivot = { 0, 0 } }).transform
    local ctx = { root = root.transform, map = world.load("game/maps/meadow"), bars = bars,
        on_leak = function() end, on_event = function() end }
    local list = {}
    for i, k in ipairs(KINDS) do
        local kind = levels.kinds[k[1]]
        local e = enemies.spawn(ctx, k[1] .. "-" .. i, kind, 100, 0)
        e.mov:Stop()
        e.tr.position = Vector3(k[2], kind.line == "Air" and 3 or 0.35, 3.5)
        -- Turned a little towards the camera, so that faces and wings show.
        e.tr.rotation = Quaternion.Euler(0, 200, 0)
        list[i] = e
        log("%s %s at %d,%d", k[1], kind.family, screen(cam, e.tr.position))
    end
    -- How far the body moved from its first pose during the first second: the models animate.
    local first, most, elapsed, reported = {}, {}, 0, false
    ui.every_frame(root, function(dt)
        enemies.update_bars(list, cam, canvas.gameObject:GetComponent(Canvas).scaleFactor)
        elapsed = elapsed + dt
        for i, e in ipairs(list) do
            local body = e.tr:Find("Body")
            local pose = { body.localPosition, body.localRotation.eulerAngles, body.localScale }
            if first[i] == nil then
                first[i], most[i] = pose, 0
            else
                local moved = Vector3.Distance(pose[1], first[i][1]) + Vector3.Distance(pose[3], first[i][3])
                for axis = 1, 3 do
                    local a = math.abs(pose[2][({ "x", "y", "z" })[axis]] - first[i][2][({ "x", "y", "z" })[axis]]) % 360
                    moved = moved + math.min(a, 360 - a) / 90
                end
                most[i] = math.max(most[i], moved)
            end
        end
        if elapsed >= 1 and not reported then
            reported = true
            for i, k in ipairs(KINDS) do log("%s moved %.3f", k[1], most[i]) end
        end
    end)
end

-- A shot that hardly moves: arrows and shells crawl towards a far point, beams last long.
local function hold(kind)
    local prop = BulletProperty()
    prop.hitRange = 0
    if kind == "arrow" then
        prop.speed, prop.gravity, prop.flyTime = 0.01, 0, 0
    elseif kind == "cannon" then
        prop.speed, prop.gravity, prop.flyTime = 0, 0.0001, 1000
    else
        prop.speed, prop.gravity, prop.flyTime = 0, 0, 1000
    end
    return prop
end

local function marker(root, name, p)
    local go = GameObject(name)
    go.transform:SetParent(root.transform, false)
    go.transform.position = p
    return go.transform
end

-- x of the arrow, the shell and the beam's two ends, mirrored about the middle.
local SHOTS_Z, SHOTS_Y = -2.5, 1
local SIDES = { { "battle", -1 }, { "game", 1 } }

local function shots(root, cam)
    for _, side in ipairs(SIDES) do
        local folder, m = side[1], side[2]
        local function at(x) return Vector3(x * m, SHOTS_Y, SHOTS_Z) end
        EffectManager.GenerateBullet(folder .. "/bullets/arrow", nil, at(11), at(11) + Vector3(100, 0, 0), hold("arrow"), nil, nil, nil)
        log("%s arrow at %d,%d", folder, screen(cam, at(11)))
        EffectManager.GenerateBullet(folder .. "/bullets/cannon", nil, at(8), at(8) + Vector3(10, 0, 0), hold("cannon"), nil, nil, nil)
        log("%s cannon at %d,%d", folder, screen(cam, at(8)))
        local from, to = marker(root, folder .. "BeamFrom", at(6)), marker(root, folder .. "BeamTo", at(1.5))
        EffectManager.GenerateBullet(folder .. "/bullets/beam", from, from.position, to.position, hold("beam"), nil, to, nil)
        local x0, y0 = screen(cam, at(6))
        local x1, y1 = screen(cam, at(1.5))
        log("%s beam from %d,%d to %d,%d", folder, x0, y0, x1, y1)
    end
end

function main()
    local root = GameObject("Showcase")
    local cam = world.camera(root.transform)
    world.spawn("game/templates/ground", root.transform, Vector3(0, 0, 0))
    monsters(root, cam, ui.canvas())
    shots(root, cam)
    log("ready")
end
