/*
 * The C function behind every host function that Lua calls. It calls the managed entry and, once
 * that managed frame has returned, raises the error the entry reported: a Lua error is a long jump,
 * and it must never pass over a managed frame.
 *
 * No Lua header is used and nothing is linked: the host hands over the few Lua functions needed,
 * taken from the Lua library it has already loaded.
 */
#include <stddef.h>
#include <string.h>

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
    double (*tonumberx)(lua_State *L, int idx, int *isnum);
    void (*pushboolean)(lua_State *L, int b);
    void (*callk)(lua_State *L, int nargs, int nresults, ptrdiff_t ctx, void *k);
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
        || from->copy == NULL || from->gettop == NULL || from->tonumberx == NULL
        || from->pushboolean == NULL || from->callk == NULL) {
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

/*
 * Where a host function leaves a single inline value as its result (the entry then answers
 * ZK_VALUE_RESULT): the userdata is made here, after the managed frame has returned, so that the
 * host makes no call back into Lua for it. One per thread: a state runs on one thread.
 */
typedef struct zk_value_result {
    int metatable;          /* registry reference of the value's metatable */
    int size;               /* the userdata's bytes: the header and the value */
    long long bytes[9];     /* the header, then the value */
} zk_value_result;

#define ZK_VALUE_RESULT (-2)

static _Thread_local zk_value_result zk_result;

/* The calling thread's result slot, for the host to write into. */
ZK_EXPORT zk_value_result *zk_result_slot(void)
{
    return &zk_result;
}

/* A new userdata of `size` bytes whose first 8 hold `header`, without its metatable yet; returns where the value goes. */
static void *zk_new_block(lua_State *L, size_t size, long long header)
{
    long long *p = api.newuserdatauv(L, size, 0);
    p[0] = header;
    return p + 1;
}

/*
 * A new inline value: a userdata of `size` bytes whose first 8 hold `header`, with the metatable
 * kept in the registry under `metatable`. Returns where the value goes.
 */
ZK_EXPORT void *zk_new_value(lua_State *L, size_t size, long long header, int metatable)
{
    void *value = zk_new_block(L, size, header);
    api.rawgeti(L, ZK_REGISTRY_INDEX, metatable);
    api.setmetatable(L, -2);
    return value;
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

/* The entry's answer with an inline result made into its userdata. */
static int zk_enter(lua_State *L, lua_Integer key)
{
    int n = api.entry(L, key);
    if (n != ZK_VALUE_RESULT) {
        return n;
    }

    size_t size = (size_t)zk_result.size;
    void *p = zk_new_value(L, size, zk_result.bytes[0], zk_result.metatable);
    memcpy(p, &zk_result.bytes[1], size - sizeof(long long));
    return 1;
}

/* Runs a host function on the current frame's stack, raising a failure at the script's line. */
static int zk_run(lua_State *L, lua_Integer key)
{
    int n = zk_enter(L, key);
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
    int n = zk_enter(L, api.tointegerx(L, ZK_UPVALUE(1), NULL));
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
        /* A getter reads its object alone and pushes one result, so the name and key may stay. */
        return zk_run(L, api.tointegerx(L, -1, NULL));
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
 * An inline value type whose fields are all floats, in order from the start of the value, and which
 * of its own operators work field by field; filled by the host from the type's layout. Everything
 * else (another operand type, a string for a number, an operator that mixes fields) goes to the
 * type's host operator, which the closure's upvalues 1 and 2 name as for zk_call. Upvalue 3 is this
 * description, upvalue 4 the value metatable (an upvalue is found faster than a registry entry).
 */
typedef struct zk_value_type {
    long long header;
    int size;      /* userdata bytes: the header and the value */
    int count;     /* float fields */
    int metatable; /* registry reference of the value metatable, which the closures hold as upvalue 4 */
    int ops;       /* ZK_OP_* */
} zk_value_type;

#define ZK_OP_ADD 1
#define ZK_OP_SUB 2
#define ZK_OP_NEG 4
#define ZK_OP_MUL 8
#define ZK_OP_MUL_NUMBER 16
#define ZK_OP_NUMBER_MUL 32
#define ZK_OP_DIV 64
#define ZK_OP_DIV_NUMBER 128
#define ZK_OP_NEW 256
#define ZK_OP_EQ 512
#define ZK_MAX_FIELDS 4

static const float *zk_value_at(lua_State *L, int idx, const zk_value_type *t)
{
    return zk_to_value(L, idx, (size_t)t->size, t->header);
}

/* A number operand as the host reads it for a float parameter: the double narrowed. */
static int zk_number_at(lua_State *L, int idx, float *out)
{
    if (api.type(L, idx) != ZK_TNUMBER) {
        return 0;
    }

    *out = (float)api.tonumberx(L, idx, NULL);
    return 1;
}

static int zk_value_push(lua_State *L, const zk_value_type *t, const float *r)
{
    memcpy(zk_new_block(L, (size_t)t->size, t->header), r, sizeof(float) * (size_t)t->count);
    api.pushvalue(L, ZK_UPVALUE(4));
    api.setmetatable(L, -2);
    return 1;
}

/* a op b for both values, value op number or number op value, as far as t allows each. */
static int zk_value_binary(lua_State *L, char op, int both, int number_right, int number_left)
{
    const zk_value_type *t = api.touserdata(L, ZK_UPVALUE(3));
    const float *a = zk_value_at(L, 1, t);
    const float *b = zk_value_at(L, 2, t);
    float r[ZK_MAX_FIELDS];
    float n;
    int count = t->count;
    if (a != NULL && b != NULL && (t->ops & both)) {
        for (int i = 0; i < count; i++) {
            r[i] = op == '+' ? a[i] + b[i] : op == '-' ? a[i] - b[i] : op == '*' ? a[i] * b[i] : a[i] / b[i];
        }

        return zk_value_push(L, t, r);
    }

    if (a != NULL && b == NULL && (t->ops & number_right) && zk_number_at(L, 2, &n)) {
        for (int i = 0; i < count; i++) {
            r[i] = op == '*' ? a[i] * n : a[i] / n;
        }

        return zk_value_push(L, t, r);
    }

    if (a == NULL && b != NULL && (t->ops & number_left) && zk_number_at(L, 1, &n)) {
        for (int i = 0; i < count; i++) {
            r[i] = n * b[i];
        }

        return zk_value_push(L, t, r);
    }

    return zk_call(L);
}

ZK_EXPORT int zk_value_add(lua_State *L)
{
    return zk_value_binary(L, '+', ZK_OP_ADD, 0, 0);
}

ZK_EXPORT int zk_value_sub(lua_State *L)
{
    return zk_value_binary(L, '-', ZK_OP_SUB, 0, 0);
}

ZK_EXPORT int zk_value_mul(lua_State *L)
{
    return zk_value_binary(L, '*', ZK_OP_MUL, ZK_OP_MUL_NUMBER, ZK_OP_NUMBER_MUL);
}

ZK_EXPORT int zk_value_div(lua_State *L)
{
    return zk_value_binary(L, '/', ZK_OP_DIV, ZK_OP_DIV_NUMBER, 0);
}

/* -a: each field's sign flipped, as the host types negate (so -(0) is -0). */
ZK_EXPORT int zk_value_unm(lua_State *L)
{
    const zk_value_type *t = api.touserdata(L, ZK_UPVALUE(3));
    const float *a = zk_value_at(L, 1, t);
    if (a == NULL || !(t->ops & ZK_OP_NEG)) {
        return zk_call(L);
    }

    float r[ZK_MAX_FIELDS];
    for (int i = 0; i < t->count; i++) {
        r[i] = -a[i];
    }

    return zk_value_push(L, t, r);
}

/*
 * a == b for two values of the type, as its Equals: field by field, NaN equal to NaN and -0 to 0.
 * Upvalue 1: the bridge's own __eq (a Lua function), for every other pair; upvalue 2: the type.
 */
ZK_EXPORT int zk_value_eq(lua_State *L)
{
    const zk_value_type *t = api.touserdata(L, ZK_UPVALUE(2));
    const float *a = zk_value_at(L, 1, t);
    const float *b = a != NULL ? zk_value_at(L, 2, t) : NULL;
    if (b != NULL && (t->ops & ZK_OP_EQ)) {
        int equal = 1;
        for (int i = 0; i < t->count; i++) {
            equal &= a[i] == b[i] || (a[i] != a[i] && b[i] != b[i]);
        }

        api.pushboolean(L, equal);
        return 1;
    }

    api.settop(L, 2);
    api.pushvalue(L, ZK_UPVALUE(1));
    api.rotate(L, 1, 1);
    api.callk(L, 2, 1, 0, NULL);
    return 1;
}

/* __call of an inline value class: T(x, y, ...) with one number per field is made right here. */
ZK_EXPORT int zk_value_new(lua_State *L)
{
    const zk_value_type *t = api.touserdata(L, ZK_UPVALUE(3));
    int count = t->count;
    if ((t->ops & ZK_OP_NEW) && api.gettop(L) == count + 1) {
        float r[ZK_MAX_FIELDS];
        int i = 0;
        while (i < count && zk_number_at(L, i + 2, &r[i])) {
            i++;
        }

        if (i == count) {
            return zk_value_push(L, t, r);
        }
    }

    return zk_construct(L);
}

/* The slot of the host object userdata at idx (8 bytes: the marker, then the slot), else 0; checked as zk_to_value checks. */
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
