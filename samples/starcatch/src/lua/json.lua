-- json: the little JSON the game exchanges with the native side (saves, bridge answers).
-- decode gives nil and a reason for text that is not JSON, so a bad save never stops the game.

local json = {}

local escapes = {
    ['"'] = '\\"', ["\\"] = "\\\\", ["\b"] = "\\b", ["\f"] = "\\f", ["\n"] = "\\n", ["\r"] = "\\r", ["\t"] = "\\t",
}

local function encodeString(s)
    return '"' .. s:gsub('[%c"\\]', function(c)
        return escapes[c] or string.format("\\u%04x", c:byte())
    end) .. '"'
end

local function isArray(t)
    local n = 0
    for _ in pairs(t) do n = n + 1 end
    return n == #t
end

function json.encode(value)
    local kind = type(value)
    if kind == "nil" then return "null" end
    if kind == "boolean" then return tostring(value) end
    if kind == "number" then
        if value ~= value or value == math.huge or value == -math.huge then return "null" end
        if math.type(value) == "integer" then return tostring(value) end
        return string.format("%.14g", value)
    end
    if kind == "string" then return encodeString(value) end
    if kind == "table" then
        local parts = {}
        if next(value) ~= nil and isArray(value) then
            for i = 1, #value do parts[i] = json.encode(value[i]) end
            return "[" .. table.concat(parts, ",") .. "]"
        end
        local keys = {}
        for k in pairs(value) do keys[#keys + 1] = tostring(k) end
        table.sort(keys)
        for i, k in ipairs(keys) do parts[i] = encodeString(k) .. ":" .. json.encode(value[k]) end
        return "{" .. table.concat(parts, ",") .. "}"
    end
    error("json: cannot encode a " .. kind)
end

local decodeValue

local function skip(text, at)
    return text:find("[^ \t\r\n]", at) or #text + 1
end

local function decodeString(text, at)
    local out = {}
    local i = at + 1
    while true do
        local c = text:sub(i, i)
        if c == "" then error("unfinished string") end
        if c == '"' then return table.concat(out), i + 1 end
        if c == "\\" then
            local e = text:sub(i + 1, i + 1)
            local map = { b = "\b", f = "\f", n = "\n", r = "\r", t = "\t", ['"'] = '"', ["\\"] = "\\", ["/"] = "/" }
            if map[e] then
                out[#out + 1] = map[e]
                i = i + 2
            elseif e == "u" then
                local code = tonumber(text:sub(i + 2, i + 5), 16)
                if not code then error("bad \\u escape") end
                if code >= 0xD800 and code <= 0xDBFF and text:sub(i + 6, i + 7) == "\\u" then
                    local low = tonumber(text:sub(i + 8, i + 11), 16) or 0
                    code = 0x10000 + ((code - 0xD800) << 10) + (low - 0xDC00)
                    i = i + 6
                end
                out[#out + 1] = utf8.char(code)
                i = i + 6
            else
                error("bad escape")
            end
        else
            out[#out + 1] = c
            i = i + 1
        end
    end
end

decodeValue = function(text, at)
    at = skip(text, at)
    local c = text:sub(at, at)
    if c == "{" then
        local result = {}
        at = skip(text, at + 1)
        if text:sub(at, at) == "}" then return result, at + 1 end
        while true do
            if text:sub(at, at) ~= '"' then error("expected a key at " .. at) end
            local key
            key, at = decodeString(text, at)
            at = skip(text, at)
            if text:sub(at, at) ~= ":" then error("expected ':' at " .. at) end
            result[key], at = decodeValue(text, at + 1)
            at = skip(text, at)
            local sep = text:sub(at, at)
            if sep == "}" then return result, at + 1 end
            if sep ~= "," then error("expected ',' or '}' at " .. at) end
            at = skip(text, at + 1)
        end
    elseif c == "[" then
        local result = {}
        at = skip(text, at + 1)
        if text:sub(at, at) == "]" then return result, at + 1 end
        while true do
            result[#result + 1], at = decodeValue(text, at)
            at = skip(text, at)
            local sep = text:sub(at, at)
            if sep == "]" then return result, at + 1 end
            if sep ~= "," then error("expected ',' or ']' at " .. at) end
            at = at + 1
        end
    elseif c == '"' then
        return decodeString(text, at)
    elseif text:sub(at, at + 3) == "true" then
        return true, at + 4
    elseif text:sub(at, at + 4) == "false" then
        return false, at + 5
    elseif text:sub(at, at + 3) == "null" then
        return nil, at + 4
    end
    local number = text:match("^-?%d+%.?%d*[eE]?[-+]?%d*", at)
    if number and number ~= "" and tonumber(number) then
        return tonumber(number), at + #number
    end
    error("unexpected '" .. c .. "' at " .. at)
end

-- The value of a JSON text, or nil and why it is not one.
function json.decode(text)
    if type(text) ~= "string" then return nil, "not a text" end
    local ok, value, at = pcall(decodeValue, text, 1)
    if not ok then return nil, tostring(value) end
    if skip(text, at) <= #text then return nil, "text after the value" end
    return value
end

return json
