-- Reward videos: one RewardAd on a persistent object. Watching to the end grants coins.

local settings = require("game.settings")
local lang = require("game.lang")

local M = {}

M.coins = 50

local ad
local pending

local function log(fmt, ...) print("game: " .. string.format(fmt, ...)) end

-- The video says what it pays, in the player's language; a video loaded with other words is
-- loaded again (the words travel with the load).
local function say_amount(reload)
    if ad == nil then return end
    local name = lang.fmt("coin_name", M.coins)
    if ad.rewardAmount == M.coins and ad.rewardName == name then return end
    ad.rewardAmount = M.coins
    ad.rewardName = name
    if reload then ad:CreateAndLoadRewardedAd() end
end

function M.init(host)
    if RewardAd == nil or ad ~= nil then return end
    ad = host:AddComponent(RewardAd)
    ad.adPlacement = "menu_coins"
    -- The component loads when it starts, in a later frame.
    say_amount(false)
    lang.on_change(function() say_amount(true) end)
    ad.onAdLoaded = function() log("reward video loaded") end
    ad.onAdFailedToLoad = function(code, message) log("reward video failed to load: %s %s", tostring(code), tostring(message)) end
    ad.onAdFailedToShow = function()
        log("reward video not finished")
        local cb = pending
        pending = nil
        if cb then cb("missed") end
        ad:CreateAndLoadRewardedAd()
    end
    ad.onAdClose = function(earned)
        local cb = pending
        pending = nil
        if cb == nil then return end
        if earned then
            local total = settings.add_coins(M.coins)
            log("reward video earned %d coins, total %d", M.coins, total)
            cb("earned", M.coins)
        else
            cb("missed")
        end
        ad:CreateAndLoadRewardedAd()
    end
end

-- done(state, coins): "earned", "missed", "loading" (not ready yet, asked again) or "none".
function M.watch(done)
    if ad == nil then
        done("none")
        return
    end
    if ad:IsLoaded() then
        pending = done
        log("reward video watch")
        ad:Watch()
    else
        -- Ask again, but leave a load that is still running alone for a while.
        local now = Time.realtimeSinceStartup
        if M.asked_at == nil or now - M.asked_at > 10 then
            M.asked_at = now
            ad:CreateAndLoadRewardedAd()
        end
        log("reward video not ready")
        done("loading")
    end
end

return M
