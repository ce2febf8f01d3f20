-- The battlefield in the scene: camera (with its shake), ground, roads along the map's lines,
-- tunnel mouths at hidden jumps, the castle at the end, tower pads and some trees.

local M = {}

local LAND, AIR, BRANCH = 0, 1, 2
M.LAND, M.AIR, M.BRANCH = LAND, AIR, BRANCH

-- A point farther than this from the one before it is a hidden-jump marker.
local JUMP = 100

local function load(path)
    local asset = Resources.Load(path)
    if asset == nil then error("missing content: " .. path) end
    return asset
end
M.load = load

local function spawn(template, parent, pos, rot, scale)
    local go = Object.Instantiate(load(template), parent, false)
    go.transform.position = pos
    if rot then go.transform.rotation = rot end
    if scale then go.transform.localScale = scale end
    return go
end
M.spawn = spawn

local function flat(p) return Vector3(p.x, 0, p.z) end

-- The segments of a line that are walked (not the jump through a marker).
local function segments(line)
    local out, jumps = {}, {}
    local i = 1
    while i < #line do
        local a, b = line[i], line[i + 1]
        if Vector3.Distance(a, b) > JUMP and line[i + 2] ~= nil then
            -- a -> marker -> exit: the road breaks; tunnel mouths at a and at the exit
            jumps[#jumps + 1] = { a, line[i + 2] }
            i = i + 2
        else
            out[#out + 1] = { a, b }
            i = i + 1
        end
    end
    return out, jumps
end
M.segments = segments

local function road(parent, a, b, width)
    local d = flat(b) - flat(a)
    local len = d.magnitude
    if len < 0.01 then return end
    local mid = (flat(a) + flat(b)) * 0.5
    local yaw = math.deg(math.atan(d.x, d.z))
    spawn("battle/templates/road", parent, Vector3(mid.x, 0.03, mid.z), Quaternion.Euler(0, yaw, 0), Vector3(width, 0.06, len + width))
end

-- How each map is dressed: its ground (the battle's grass when none), the scenery pattern's seed
-- and the share of trees in it (the rest are rocks).
local DRESS = {
    meadow = { seed = 12345, trees = 0.75 },
    canyon = { seed = 4242, trees = 0.45, ground = "game/materials/ground_canyon" },
    ford = { seed = 777, trees = 0.8, ground = "game/materials/ground_ford" },
    ridge = { seed = 9001, trees = 0.35, ground = "game/materials/ground_ridge" },
}

local function dress_of(map) return DRESS[map.sceneName] or DRESS.meadow end

function M.camera(parent)
    local go = GameObject("BattleCamera")
    go.tag = "MainCamera"
    go.transform:SetParent(parent, false)
    go.transform.position = Vector3(0, 18, -11.5)
    go.transform.rotation = Quaternion.Euler(58, 0, 0)
    local cam = go:AddComponent(Camera)
    cam.fieldOfView = 55
    cam.farClipPlane = 200
    cam.backgroundColor = Color(0.16, 0.24, 0.18, 1)
    go:AddComponent(AudioListener)
    local shake = go:AddComponent(CameraShake)
    shake.numberOfShakes = 3
    shake.distance = 0.35
    shake.speed = 45
    shake.decay = 0.25
    return cam, shake
end

-- Builds the map's scenery under `parent`; returns the castle and the pads (index order).
function M.build(parent, map)
    local ground = spawn("game/templates/ground", parent, Vector3(0, 0, 0))
    local look = dress_of(map).ground
    if look then ground:GetComponent(Renderer).sharedMaterial = load(look) end
    local lines = { map:GetLine(LAND), map:GetLine(BRANCH) }
    local tunnels = 0
    for _, line in ipairs(lines) do
        local segs, jumps = segments(line)
        for _, s in ipairs(segs) do road(parent, s[1], s[2], 1.7) end
        for _, j in ipairs(jumps) do
            for _, at in ipairs(j) do
                tunnels = tunnels + 1
                spawn("game/templates/tunnel", parent, flat(at)).name = "Tunnel" .. tunnels
            end
        end
    end
    -- The castle stands just past the end of the road.
    local castle = spawn("game/templates/castle", parent, flat(map:GetEndPoint(LAND)) + Vector3(1.2, 0, 0))
    castle.name = "Castle"
    local pads = {}
    local towers = map:GetTowerGroup()
    for i, p in ipairs(towers) do
        local pad = spawn("game/templates/pad", parent, p)
        pad.name = "Pad" .. i
        pads[i] = { index = i, go = pad, pos = p }
    end
    M.decorate(parent, map, pads)
    return castle, pads
end

-- Distance from p to the segment a-b, on the ground.
local function to_segment(p, a, b)
    a, b = flat(a), flat(b)
    local ab = b - a
    local t = 0
    local l2 = ab.sqrMagnitude
    if l2 > 0 then t = math.max(0, math.min(1, Vector3.Dot(p - a, ab) / l2)) end
    return Vector3.Distance(p, a + ab * t)
end

-- Trees and rocks on a fixed pseudo-random pattern, kept clear of roads, tunnels, the castle and
-- pads. The camera looks north from the south, so a tree up to this far south of a pad still
-- rises over it on screen.
local SHADOW = 2.6

function M.decorate(parent, map, pads)
    local blocked = {}
    for _, line in ipairs({ map:GetLine(LAND), map:GetLine(BRANCH) }) do
        local segs, jumps = segments(line)
        for _, s in ipairs(segs) do blocked[#blocked + 1] = { s[1], s[2], 2.2 } end
        for _, j in ipairs(jumps) do
            blocked[#blocked + 1] = { j[1], j[1], 2.2 }
            blocked[#blocked + 1] = { j[2], j[2], 2.2 }
        end
    end
    for _, pad in ipairs(pads) do
        blocked[#blocked + 1] = { pad.pos, pad.pos - Vector3(0, 0, SHADOW), 2.7 }
    end
    local endp = map:GetEndPoint(LAND)
    blocked[#blocked + 1] = { endp - Vector3(0, 0, 1), endp + Vector3(2.5, 0, -1), 3.2 }
    local function clear(p)
        for _, s in ipairs(blocked) do
            if to_segment(p, s[1], s[2]) < s[3] then return false end
        end
        return true
    end
    local dress = dress_of(map)
    local seed = dress.seed
    local function rnd()
        seed = (seed * 1103515245 + 12345) % 2147483648
        return seed / 2147483648
    end
    local placed = 0
    for _ = 1, 120 do
        local p = Vector3(-14.5 + rnd() * 29, 0, -9 + rnd() * 18)
        local kind = rnd()
        if clear(p) then
            local s = 0.8 + rnd() * 0.5
            local tree = kind < dress.trees
            local go = spawn(tree and "game/templates/tree" or "game/templates/rock", parent, p, Quaternion.Euler(0, rnd() * 360, 0), Vector3(s, s, s))
            placed = placed + 1
            go.name = (tree and "Tree" or "Rock") .. placed
            if placed >= 26 then break end
        end
    end
end

return M
