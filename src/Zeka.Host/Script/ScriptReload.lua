-- Runs a changed script again in the running state. The module's table, and the global luaMain,
-- keep their identity: the new run's fields are copied into them, so every holder of the table
-- (a local from require, the host's luaMain binding) sees the new functions and keeps its state.
local load, xpcall, traceback, type, pairs, rawget, rawset, loaded = load, xpcall, debug.traceback, type, pairs, rawget, rawset, package.loaded

local function adopt(old, new)
  if type(old) == "table" and type(new) == "table" and old ~= new then
    for k, v in pairs(new) do old[k] = v end
    return old
  end
  return new
end

-- Returns true, false and the error, or nil when the module was never required (its first require reads the file).
return function(name, path, source)
  if loaded[name] == nil then return nil end
  local chunk, err = load(source, "@" .. path, "t")
  if not chunk then return false, err end
  local oldMain = rawget(_G, "luaMain")
  local oldModule = loaded[name]
  local ok, result = xpcall(chunk, traceback, name, path)
  if not ok then
    rawset(_G, "luaMain", oldMain)
    loaded[name] = oldModule
    return false, result
  end
  if result == nil then
    result = loaded[name]
    if result == oldModule or result == nil then result = true end
  end
  loaded[name] = adopt(oldModule, result)
  local main = rawget(_G, "luaMain")
  if oldMain ~= nil then
    main = adopt(oldMain, main)
    rawset(_G, "luaMain", main)
  end
  return true
end
