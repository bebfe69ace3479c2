-- levels: the level packs. data/packs.txt lists the pack bundles in order; each bundle holds a
-- text "pack" of key=value lines (its name key, size, and how speed, density and goals grow).
-- Level n of a pack is made from those numbers, so a pack of 200 levels is a few lines of data.

local levels = { packs = {}, count = 0 }

local function readData(path)
    local file = io.open(Host.CAppConst.AssetBundleRootPath .. path, "r")
    if not file then return nil end
    local text = file:read("a")
    file:close()
    return text
end

local function parse(text)
    local values = {}
    for line in text:gmatch("[^\r\n]+") do
        local key, value = line:match("^%s*([%w_]+)%s*=%s*(.-)%s*$")
        if key then
            values[key] = tonumber(value) or value
        end
    end
    return values
end

function levels.load()
    levels.packs = {}
    levels.count = 0
    local list = readData("data/packs.txt") or "pack_meadow"
    for bundle in list:gmatch("[%w_]+") do
        local asset = Host.CResourceMgr.Instance:LoadObject(bundle, "pack")
        if asset and asset.Text then
            local pack = parse(asset.Text)
            pack.bundle = bundle
            pack.first = levels.count + 1
            pack.size = math.tointeger(pack.size) or 0
            levels.count = levels.count + pack.size
            levels.packs[#levels.packs + 1] = pack
        else
            Host.EngineLog.Warning("levels: no pack in bundle " .. bundle)
        end
    end
    Host.EngineLog.Info("levels: " .. levels.count .. " levels in " .. #levels.packs .. " packs")
end

function levels.packOf(n)
    for _, pack in ipairs(levels.packs) do
        if n >= pack.first and n < pack.first + pack.size then
            return pack
        end
    end
    return nil
end

-- What level n asks: seconds, the score to reach, fall speed, spawn interval, rock and bonus shares.
function levels.get(n)
    local pack = levels.packOf(n)
    if not pack then return nil end
    local i = n - pack.first
    local function grow(base, step, cap)
        local v = base + step * i
        if cap then v = math.min(v, cap) end
        return v
    end
    return {
        number = n,
        pack = pack,
        time = math.floor(grow(pack.time, pack.time_step, pack.time_max)),
        target = math.floor(grow(pack.target, pack.target_step, pack.target_max)),
        speed = grow(pack.speed, pack.speed_step, pack.speed_max),
        interval = math.max(pack.interval_min, pack.interval - pack.interval_step * i),
        rocks = grow(pack.rocks, pack.rocks_step, pack.rocks_max),
        bonus = pack.bonus or 0,
        bonusBundle = pack.bonus_bundle,
    }
end

return levels
