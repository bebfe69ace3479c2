/*
 * The C function behind every host function that Lua calls. It calls the managed entry and, once
 * that managed frame has returned, raises the error the entry reported: a Lua error is a long jump,
 * and it must never pass over a managed frame.
 *
 * No Lua header is used and nothing is linked: the host hands over the few Lua functions needed,
 * taken from the Lua library it has already loaded.
 */
#include <stddef.h>

#define ZK_EXPORT __attribute__((visibility("default")))

typedef struct lua_State lua_State;
typedef long long lua_Integer;

/* The pseudo-index of upvalue i of the running C function, for a Lua 5.4 built with its stock limits. */
#define ZK_REGISTRY_INDEX (-1000000 - 1000)
#define ZK_UPVALUE(i) (ZK_REGISTRY_INDEX - (i))

/*
 * The managed entry: reads its arguments, pushes its results and returns their count, or pushes an
 * error message and returns -1. It never raises a Lua error itself.
 */
typedef int (*zk_entry)(lua_State *L, lua_Integer key);

/* Filled by the host; its layout must match the host's copy. */
typedef struct zk_lua_api {
    zk_entry entry;
    lua_Integer (*tointegerx)(lua_State *L, int idx, int *isnum);
    void (*where)(lua_State *L, int level);
    void (*rotate)(lua_State *L, int idx, int n);
    void (*concat)(lua_State *L, int n);
    void (*pushlightuserdata)(lua_State *L, void *p);
    int (*error)(lua_State *L);
    const char *(*pushstring)(lua_State *L, const char *s);
    void *fail_marker;
    void (*settop)(lua_State *L, int idx);
    void (*pushvalue)(lua_State *L, int idx);
    int (*rawget)(lua_State *L, int idx);
    int (*rawgeti)(lua_State *L, int idx, lua_Integer n);
    void (*rawset)(lua_State *L, int idx);
    int (*type)(lua_State *L, int idx);
    size_t (*rawlen)(lua_State *L, int idx);
    void *(*touserdata)(lua_State *L, int idx);
    void *(*newuserdatauv)(lua_State *L, size_t size, int nuvalue);
    int (*setmetatable)(lua_State *L, int idx);
    const char *(*tolstring)(lua_State *L, int idx, size_t *len);
    void (*copy)(lua_State *L, int from, int to);
    int (*gettop)(lua_State *L);
} zk_lua_api;

#define ZK_TNIL 0
#define ZK_TNUMBER 3

static zk_lua_api api;

/* Returns 1 when the host's table has this layout, else 0 and keeps nothing. */
ZK_EXPORT int zk_init(const zk_lua_api *from, size_t size)
{
    if (from == NULL || size != sizeof(zk_lua_api) || from->entry == NULL || from->tointegerx == NULL
        || from->where == NULL || from->rotate == NULL || from->concat == NULL
        || from->pushlightuserdata == NULL || from->error == NULL || from->pushstring == NULL
        || from->settop == NULL || from->pushvalue == NULL || from->rawget == NULL || from->rawgeti == NULL
        || from->rawset == NULL || from->type == NULL || from->rawlen == NULL || from->touserdata == NULL
        || from->newuserdatauv == NULL || from->setmetatable == NULL || from->tolstring == NULL
        || from->copy == NULL || from->gettop == NULL) {
        return 0;
    }

    api = *from;
    return 1;
}

/* Raises the message on top with the position of the function `level` levels up. */
static int zk_raise(lua_State *L, int level)
{
    api.where(L, level);
    api.rotate(L, -2, 1);
    api.concat(L, 2);
    return api.error(L);
}

/* Runs a host function on the current frame's stack, raising a failure at the script's line. */
static int zk_run(lua_State *L, lua_Integer key)
{
    int n = api.entry(L, key);
    return n >= 0 ? n : zk_raise(L, 1);
}

/*
 * Upvalue 1: the key of the host function. Upvalue 2: what a failure does. 0 returns the failure
 * marker and the message (for the bridge's own Lua code, which decides how to report it); a level
 * n > 0 raises the message with the position of the function n levels up, as error(msg, n) would
 * from the Lua code that called this function.
 */
ZK_EXPORT int zk_call(lua_State *L)
{
    int n = api.entry(L, api.tointegerx(L, ZK_UPVALUE(1), NULL));
    if (n >= 0) {
        return n;
    }

    int level = (int)api.tointegerx(L, ZK_UPVALUE(2), NULL);
    if (level == 0) {
        api.pushlightuserdata(L, api.fail_marker);
        api.rotate(L, -2, 1);
        return 2;
    }

    api.where(L, level);
    api.rotate(L, -2, 1);
    api.concat(L, 2);
    return api.error(L);
}

/*
 * __index of host instances, so that no Lua function runs between a script and a member.
 * Upvalue 1: name -> a method (a function, returned as it is) or the key of a getter (an integer,
 * run right here on the object). Upvalue 2: the key of the host function that finds a member not
 * seen yet and answers (1, method) or (2, getter key) or nothing; what it finds is remembered.
 * Upvalue 3: for a host list, the key of its element getter, which a number that is no member
 * reaches; else false.
 */
ZK_EXPORT int zk_index(lua_State *L)
{
    api.pushvalue(L, 2);
    int found = api.rawget(L, ZK_UPVALUE(1));
    if (found == ZK_TNUMBER) {
        lua_Integer getter = api.tointegerx(L, -1, NULL);
        api.settop(L, 1);
        return zk_run(L, getter);
    }

    if (found != ZK_TNIL) {
        return 1;
    }

    api.settop(L, 2);
    if (api.type(L, 2) == ZK_TNUMBER && api.type(L, ZK_UPVALUE(3)) == ZK_TNUMBER) {
        return zk_run(L, api.tointegerx(L, ZK_UPVALUE(3), NULL));
    }

    int n = api.entry(L, api.tointegerx(L, ZK_UPVALUE(2), NULL));
    if (n < 0) {
        return zk_raise(L, 1);
    }

    if (n < 2) {
        return 0;
    }

    lua_Integer kind = api.tointegerx(L, -2, NULL);
    if (kind != 1 && kind != 2) {
        return 0;
    }

    api.pushvalue(L, 2);
    api.pushvalue(L, -2);
    api.rawset(L, ZK_UPVALUE(1));
    if (kind == 1) {
        return 1;
    }

    lua_Integer getter = api.tointegerx(L, -1, NULL);
    api.settop(L, 1);
    return zk_run(L, getter);
}

/* Leaves (object, value) of a __newindex call (object, name, value, ...). */
static void zk_drop_name(lua_State *L)
{
    api.copy(L, 3, 2);
    api.settop(L, 2);
}

/*
 * __newindex of host instances. Upvalue 1: name -> the key of a setter. Upvalue 2: the key of the
 * host function that finds a setter not seen yet and answers its key or nothing. Upvalue 3: the
 * type's name, for the error about a member that cannot be set. Upvalue 4: for a host list, the
 * key of its element setter, which a number that is no member reaches; else false.
 */
ZK_EXPORT int zk_newindex(lua_State *L)
{
    api.pushvalue(L, 2);
    if (api.rawget(L, ZK_UPVALUE(1)) == ZK_TNUMBER) {
        lua_Integer setter = api.tointegerx(L, -1, NULL);
        zk_drop_name(L);
        return zk_run(L, setter);
    }

    api.settop(L, 3);
    if (api.type(L, 2) == ZK_TNUMBER && api.type(L, ZK_UPVALUE(4)) == ZK_TNUMBER) {
        return zk_run(L, api.tointegerx(L, ZK_UPVALUE(4), NULL));
    }

    int n = api.entry(L, api.tointegerx(L, ZK_UPVALUE(2), NULL));
    if (n < 0) {
        return zk_raise(L, 1);
    }

    if (n == 0 || api.type(L, -1) != ZK_TNUMBER) {
        api.settop(L, 3);
        api.pushstring(L, "cannot set '");
        api.tolstring(L, 2, NULL);
        api.pushstring(L, "' on ");
        api.pushvalue(L, ZK_UPVALUE(3));
        api.concat(L, 4);
        return zk_raise(L, 1);
    }

    lua_Integer setter = api.tointegerx(L, -1, NULL);
    api.pushvalue(L, 2);
    api.pushvalue(L, -2);
    api.rawset(L, ZK_UPVALUE(1));
    zk_drop_name(L);
    return zk_run(L, setter);
}

/*
 * __call of a host class: upvalue 1 is the constructor's key (upvalue 2 its error mode, as for any
 * host function, so the bridge knows it for one); the class itself is not an argument.
 */
ZK_EXPORT int zk_construct(lua_State *L)
{
    int top = api.gettop(L);
    for (int i = 2; i <= top; i++) {
        api.copy(L, i, i - 1);
    }

    api.settop(L, top - 1);
    return zk_run(L, api.tointegerx(L, ZK_UPVALUE(1), NULL));
}

/*
 * A new inline value: a userdata of `size` bytes whose first 8 hold `header`, with the metatable
 * kept in the registry under `metatable`. Returns where the value goes.
 */
ZK_EXPORT void *zk_new_value(lua_State *L, size_t size, long long header, int metatable)
{
    long long *p = api.newuserdatauv(L, size, 0);
    p[0] = header;
    api.rawgeti(L, ZK_REGISTRY_INDEX, metatable);
    api.setmetatable(L, -2);
    return p + 1;
}

/*
 * The value inside the userdata at idx when it is `size` bytes with this header, else NULL. Only a
 * string, a table or a full userdata has a length; of those only a full userdata has an address.
 */
ZK_EXPORT void *zk_to_value(lua_State *L, int idx, size_t size, long long header)
{
    if (api.rawlen(L, idx) != size) {
        return NULL;
    }

    long long *p = api.touserdata(L, idx);
    return p != NULL && p[0] == header ? p + 1 : NULL;
}

/* The slot of the host object userdata at idx (8 bytes: the marker, then the slot), else 0; as above. */
ZK_EXPORT int zk_to_slot(lua_State *L, int idx, int marker)
{
    if (api.rawlen(L, idx) != 8) {
        return 0;
    }

    int *p = api.touserdata(L, idx);
    return p != NULL && p[0] == marker ? p[1] : 0;
}

/*
 * The count hook that the host sets to stop its scripts: it raises an error at the running line, so
 * that a script stuck in a loop returns to the host. In a hook, level 0 is the running function.
 */
ZK_EXPORT void zk_stop_hook(lua_State *L, void *ar)
{
    (void)ar;
    api.where(L, 0);
    api.pushstring(L, "interrupted: the scripts are stopped");
    api.concat(L, 2);
    api.error(L);
}
