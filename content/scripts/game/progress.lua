-- Permanent progress bought with the wallet's coins in the shop: tower unlocks and the highest
-- upgrade level a tower may reach in battle. Kept in the preferences beside the wallet.

local settings = require("game.settings")

local M = {}

-- Every tower starts at level 1 and may be upgraded in battle up to its cap.
M.BASE_LEVEL_CAP = 2
M.MAX_LEVEL = 3

-- Shop items, in shop order. An item with `unlock` makes its tower buildable; one with `level`
-- raises its tower's cap. `needs` names an item that must be owned first.
M.items = {
    { id = "unlock_beam", tower = "beam", unlock = true, price = 150 },
    { id = "arrow_level3", tower = "arrow", level = 3, price = 120 },
    { id = "cannon_level3", tower = "cannon", level = 3, price = 160 },
    { id = "beam_level3", tower = "beam", level = 3, price = 200, needs = "unlock_beam" },
}

local by_id = {}
for _, item in ipairs(M.items) do by_id[item.id] = item end

local function pref(id) return "game_shop_" .. id end

function M.item(id) return by_id[id] end

function M.owned(id)
    return by_id[id] ~= nil and GamePrefs.GetInt(pref(id), 0) == 1
end

-- Buys an item with the wallet's coins. Returns true, or false and why: "unknown", "owned",
-- "needs" (another item first) or "coins" (the wallet is short).
function M.buy(id)
    local item = by_id[id]
    if item == nil then return false, "unknown" end
    if M.owned(id) then return false, "owned" end
    if item.needs and not M.owned(item.needs) then return false, "needs" end
    if settings.coins() < item.price then return false, "coins" end
    settings.add_coins(-item.price)
    GamePrefs.SetInt(pref(id), 1)
    settings.save()
    return true
end

-- True when the tower kind may be built: towers without an unlock item always may.
function M.tower_unlocked(kind)
    for _, item in ipairs(M.items) do
        if item.tower == kind and item.unlock then return M.owned(item.id) end
    end
    return true
end

-- The highest level the tower kind may be upgraded to in battle.
function M.tower_level_cap(kind)
    local cap = M.BASE_LEVEL_CAP
    for _, item in ipairs(M.items) do
        if item.tower == kind and item.level and item.level > cap and M.owned(item.id) then cap = item.level end
    end
    return cap
end

return M
