-- How far one update run has got: one bar from the version check to the last file, the download
-- speed held from one file to the next, and an estimate of the time left. One meter per run.
local Meter = {}
Meter.__index = Meter

-- Shares of the bar taken by the two checks before any file; the files get the rest.
Meter.VERSION_SHARE = 0.1
Meter.MANIFEST_SHARE = 0.1

-- The speed behind the estimate is the average over about the last WINDOW seconds, sampled at
-- most every SAMPLE_INTERVAL; nothing is shown before WARMUP seconds of downloading, and the shown
-- figure changes at most every REFRESH seconds.
Meter.WINDOW = 5
Meter.SAMPLE_INTERVAL = 0.25
Meter.WARMUP = 1.5
Meter.REFRESH = 0.5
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
    if format ~= nil and format ~= "" then
        self.speed = format
    elseif self.speed == "" and self.rate ~= nil and self.rate > 0 then
        -- Every file so far was too short for the driver to time: the meter's own speed, written alike.
        return Meter.speed_format(self.rate)
    end
    return self.speed
end

-- Bytes per second as the driver writes a speed: megabytes of 1048576 bytes, below one as KB (x 1000).
function Meter.speed_format(bytes_per_second)
    local mb = bytes_per_second / 1048576
    if mb < 1 then return string.format("%.1fKB/S", mb * 1000) end
    return string.format("%.1fMB/S", mb)
end

-- Takes the bytes done of total at time now (seconds); returns the seconds left, or nil while an
-- estimate would mean nothing (too early, nothing moving, or nothing left).
function Meter:sample(done, total, now)
    -- The first report, or a failed file that went back to where it started: measure afresh.
    if self.samples == nil or done < self.last_done then
        self.samples, self.last_done, self.moved_t = { { now, done } }, done, now
        return self.eta
    end
    local s = self.samples
    if done ~= self.last_done then self.moved_t, self.last_done = now, done end
    -- Until the first bytes come, waiting (a question, a slow answer) says nothing about the speed.
    if #s == 1 and done == s[1][2] then s[1][1] = now end
    if done >= total or now - self.moved_t >= Meter.STALL_TIME then
        self.eta = nil
        return nil
    end
    if now - s[#s][1] >= Meter.SAMPLE_INTERVAL then s[#s + 1] = { now, done } end
    while #s > 2 and now - s[2][1] >= Meter.WINDOW do table.remove(s, 1) end
    local span = now - s[1][1]
    if span < Meter.WARMUP then return self.eta end
    local rate = (done - s[1][2]) / span
    self.rate = rate
    if rate <= 0 then
        self.eta = nil
    elseif self.eta == nil or now - self.eta_t >= Meter.REFRESH then
        self.eta, self.eta_t = (total - done) / rate, now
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
