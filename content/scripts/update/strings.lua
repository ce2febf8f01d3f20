-- Texts of the update screen: Chinese first, English below it. The game's own texts live in the
-- game's localization tables; these are shown before any of that is loaded.
local S = {}

S.title = { "灰林", "Ashgrove" }
S.LocalVersion = { "正在检查本地资源…", "Checking local content…" }
S.FetchVersion = { "正在检查版本…", "Checking for updates…" }
S.FetchManifest = { "正在获取资源清单…", "Fetching the content list…" }
S.DownloadRes = { "正在下载资源", "Downloading content" }
S.Finish = { "更新完成", "Up to date" }
S.starting = { "正在进入游戏…", "Starting the game…" }
S.ready = { "资源已就绪", "Content is ready" }
S.ready_detail = { "游戏模块尚未就绪，请稍后再试。", "The game module is not in this build yet." }
S.LagNet = { "网络连接失败", "Could not reach the update service" }
S.LagNet_detail = { "可以重试，或使用当前资源进入游戏。", "Try again, or play with the content at hand." }
S.Unknow = { "资源清单读取失败", "The content list could not be read" }
S.declined = { "更新已取消", "The update was cancelled" }
S.retry = { "重试", "Retry" }
S.play = { "进入游戏", "Play" }
S.RETRY_DOWNLOAD_FILE = { "下载失败：%s", "Download failed: %s" }
S.failing_pack = { "资源包 %s", "the %s pack" }
S.failing_scripts = { "游戏脚本", "game scripts" }
S.failing_scripts_left = { "游戏脚本（还剩 %d 个）", "game scripts (%d files left)" }
S.failing_scripts_left_one = { "游戏脚本（还剩 1 个）", "game scripts (1 file left)" }
S.RETRY_DOWNLOAD_FILE_detail = { "是否重新下载？", "Try the download again?" }
S.DOWNLOAD_WITHOUT_WIFI = { "当前不是无线网络", "You are not on Wi-Fi" }
S.DOWNLOAD_WITHOUT_WIFI_detail = { "将使用移动数据下载 %.2f MB，是否继续？", "%.2f MB will be downloaded over mobile data. Go on?" }
S.yes_download = { "下载", "Download" }
S.no_give_up = { "放弃", "Give up" }
S.DownloadApk = { "发现新版本", "A new version of the game is out" }
S.DownloadApk_detail = { "请下载新的客户端后继续游戏。", "Get the new client to go on playing." }
S.DiskFull = { "存储空间不足", "Not enough free space" }
S.DiskFull_detail = { "更新需要 %s MB 可用空间，请清理后重试。", "The update needs %s MB free. Free some space and retry." }
S.DiskFull_detail_unknown = { "更新所需空间不足，请清理后重试。", "The update needs more free space. Free some and retry." }
S.eta_seconds = { "剩余 %d 秒", "%d s left" }
S.eta_minutes = { "剩余约 %d 分钟", "about %d min left" }
S.eta_hours = { "剩余约 %d 小时 %d 分钟", "about %d h %d min left" }
S.get_client = { "获取新版本", "Get the new client" }
S.quit = { "退出", "Quit" }

-- The two lines of a text, formatted with the same arguments.
function S.lines(key, ...)
    local t = S[key] or { key, key }
    return string.format(t[1], ...), string.format(t[2], ...)
end

-- The two lines of a text whose one argument is itself a text, given in both languages.
function S.lines_of(key, zh_arg, en_arg)
    local t = S[key] or { key, key }
    return string.format(t[1], zh_arg), string.format(t[2], en_arg)
end

return S
