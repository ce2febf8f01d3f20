-- How far one update run has got: one bar from the version check to the last file, the download
-- speed held from one file to the next, and an estimate of the time left. One meter per run.
local Meter = {}
Meter.__index = Meter

-- Shares of the bar taken by the two checks before any file; the files get the rest.
Meter.VERSION_SHARE = 0.1
Meter.MANIFEST_SHARE = 0.1

-- The estimate waits for this much downloading (seconds), so the first burst does not set it.
Meter.ETA_WARMUP = 1.5
-- The smoothed rate forgets older samples over about this many seconds.
Meter.RATE_TIME = 3
-- Shortest interval between two rate samples, and between two changes of the shown estimate.
Meter.SAMPLE_INTERVAL = 0.25
Meter.ETA_REFRESH = 0.5
-- Nothing new for this long (seconds) and the estimate is withdrawn until bytes move again.
Meter.STALL_TIME = 3

local function clamp01(x)
    if x ~= x then return 0 end
    return math.max(0, math.min(1, x))
end

function Meter.new()
    return setmetatable({ bar = 0, speed = "" }, Meter)
end

-- The bar's fraction after a report: the version check fills the first share, the content list the
-- second, the files the rest; it never goes back, not even when a failed file is fetched again.
function Meter:report(stage, p)
    local S = Updater.UpdateStage
    local v, m = Meter.VERSION_SHARE, Meter.MANIFEST_SHARE
    local f
    if stage == S.FetchVersion then
        -- 0.1 when the request goes out, 0.5 when the answer is in.
        f = v * clamp01(p / 0.5)
    elseif stage == S.FetchManifest then
        f = v + m * clamp01((p - 0.5) / 0.5)
    elseif stage == S.DownloadRes then
        f = v + m + (1 - v - m) * clamp01(p)
    elseif stage == S.Finish then
        f = 1
    end
    if f ~= nil and f > self.bar then self.bar = f end
    return self.bar
end

-- Each new file starts with an empty speed text; the last one measured stays until the next.
function Meter:speed_text(format)
    if format ~= nil and format ~= "" then self.speed = format end
    return self.speed
end

-- Takes the bytes done of total at time now (seconds); returns the seconds left, or nil while an
-- estimate would mean nothing (too early, nothing moving yet, or nothing left).
function Meter:sample(done, total, now)
    if self.t0 == nil then
        self.t0, self.done0, self.last_t, self.last_done = now, done, now, done
        self.moved_t, self.moved_done = now, done
        return nil
    end
    if done ~= self.moved_done then self.moved_t, self.moved_done = now, done end
    -- A failed file goes back to where it started: that is not a negative speed.
    if done < self.last_done then self.last_done = done end
    -- Time spent before the first byte (a question, a slow answer) says nothing about the speed.
    if done <= self.done0 then self.t0, self.done0 = now, done end
    if done >= total then
        self.eta = nil
        return nil
    end
    local dt = now - self.last_t
    if now - self.t0 < Meter.ETA_WARMUP or dt < Meter.SAMPLE_INTERVAL then return self.eta end

    if self.rate == nil or self.rate <= 0 then
        -- The first rate is the average so far; after that, samples are smoothed.
        self.rate = (done - self.done0) / (now - self.t0)
    else
        local a = 1 - math.exp(-dt / Meter.RATE_TIME)
        self.rate = self.rate + a * ((done - self.last_done) / dt - self.rate)
    end
    self.last_t, self.last_done = now, done
    if self.rate <= 0 or now - self.moved_t >= Meter.STALL_TIME then
        self.eta = nil
    elseif self.eta == nil or now - (self.eta_t or 0) >= Meter.ETA_REFRESH then
        self.eta, self.eta_t = (total - done) / self.rate, now
    end
    return self.eta
end

-- The text key and arguments for seconds left: "12 s" under a minute, whole minutes under an hour.
function Meter.eta_key(seconds)
    local whole = math.ceil(seconds)
    if whole < 60 then return "eta_seconds", math.max(1, whole) end
    local minutes = math.floor(seconds / 60 + 0.5)
    if minutes < 60 then return "eta_minutes", minutes end
    return "eta_hours", minutes // 60, minutes % 60
end

return Meter
