-- The shop in the menu: one row per progress item with its name, what it does and a button that
-- buys it with the wallet's coins, shows that it is owned, or names the item it needs first.

local ui = require("game.ui")
local art = require("game.art")
local lang = require("game.lang")
local settings = require("game.settings")
local progress = require("game.progress")
local account_panel = require("game.account_panel")

local M = {}

local function log(fmt, ...) print("game: " .. string.format(fmt, ...)) end

local ROW_H = 96

-- What the row's button says and does for an item now.
local function state_of(item)
    if progress.owned(item.id) then return "owned", lang.get("shop_owned"), "plain" end
    if item.needs and not progress.owned(item.needs) then
        return "needs", lang.fmt("shop_needs", lang.get("item_" .. item.needs)), "plain"
    end
    return "buy", lang.fmt("shop_price", item.price), settings.coins() >= item.price and "green" or "primary"
end

local function row(list, i, item, on_buy)
    local y = -(i - 1) * (ROW_H + 10)
    local card = ui.panel(list, "Item_" .. item.id, { anchor = { 0.5, 1, 0.5, 1 }, pivot = { 0.5, 1 }, size = { 660, ROW_H }, pos = { 0, y } }, { 1, 0.98, 0.93 }, { 0.6, 0.52, 0.4 })
    local t = card.transform
    ui.image(t, "Icon", { anchor = { 0, 0.5, 0, 0.5 }, size = { 52, 52 }, pos = { 44, 0 } }, nil, item.unlock and art.star(true) or art.coin())
    ui.text(t, "Name", { anchor = { 0, 0.5, 0, 0.5 }, pivot = { 0, 0.5 }, size = { 360, 40 }, pos = { 84, 18 } }, "item_" .. item.id, { size = 26, align = TextAnchor.MiddleLeft })
    ui.text(t, "Info", { anchor = { 0, 0.5, 0, 0.5 }, pivot = { 0, 0.5 }, size = { 360, 30 }, pos = { 84, -20 } }, "item_" .. item.id .. "_info", { size = 19, color = Color(0.4, 0.36, 0.3, 1), align = TextAnchor.MiddleLeft })
    local state, label, style = state_of(item)
    local btn = ui.button(t, "Buy", { anchor = { 1, 0.5, 1, 0.5 }, pivot = { 1, 0.5 }, size = { 190, 60 }, pos = { -16, 0 } }, label, function() on_buy(item) end,
        { style = style, raw = true, size = state == "needs" and 18 or 24 })
    btn.interactable = state == "buy"
    return card
end

-- Fills the shop panel `box`; on_change() is told after each purchase (the wallet changed).
function M.fill(box, on_change)
    local list = ui.node(box.transform, "Items", { anchor = { 0, 0, 1, 1 }, size = { 0, -100 }, pos = { 0, -30 } }).transform
    local function draw()
        ui.clear(list)
        for i, item in ipairs(progress.items) do
            row(list, i, item, function(it)
                local ok, why = progress.buy(it.id)
                if ok then
                    log("shop bought %s, coins %d", it.id, settings.coins())
                    ui.toast(box.transform, lang.fmt("shop_bought", lang.get("item_" .. it.id)))
                    draw()
                    if on_change then on_change() end
                else
                    log("shop refused %s: %s", it.id, why)
                    if why == "coins" then ui.toast(box.transform, lang.get("not_enough")) end
                end
            end)
        end
    end
    draw()
    log("shop open, coins %d", settings.coins())
    -- Where the buttons are on screen, for players' tools and tests.
    local names = {}
    for i, item in ipairs(progress.items) do names[i] = "Item_" .. item.id .. "/Buy" end
    account_panel.announce(list, "shop", names)
end

return M
