// A stand-in for the C library's maths, loaded with LD_PRELOAD: every function answers the float (or double) next
// to the true result, up or down as the argument's lowest bit says. A replay that still matches its recording under
// it computes nothing of the platform's that reaches the run.
//
// The runtime itself calls the double exp, log and pow (the garbage collector's tuning) and stops with an internal
// error when those answers move, so the double exp, log and pow are nudged only when called from managed code: a
// return address in no loaded library is the JIT's code or a ReadyToRun image, never the runtime's own.
//
// With NUDGED_MATHS_REPORT=FILE, the count of calls and of nudged answers of each function is written there at exit.
#define _GNU_SOURCE
#include <dlfcn.h>
#include <math.h>
#include <stdatomic.h>
#include <stdint.h>
#include <stdio.h>
#include <stdlib.h>
#include <string.h>

enum { SINF, COSF, SINCOSF, TANF, ATANF, ATAN2F, EXPF, LOGF, POWF, SIN, COS, SINCOS, TAN, ATAN, ATAN2, EXP, LOG, POW, COUNT };
static const char *const names[COUNT] = {
    "sinf", "cosf", "sincosf", "tanf", "atanf", "atan2f", "expf", "logf", "powf",
    "sin", "cos", "sincos", "tan", "atan", "atan2", "exp", "log", "pow",
};
static atomic_long calls[COUNT];
static atomic_long nudged[COUNT];
static void *real[COUNT];

static void *next(int f)
{
    void *p = __atomic_load_n(&real[f], __ATOMIC_ACQUIRE);
    if (!p) {
        p = dlsym(RTLD_NEXT, names[f]);
        if (!p) abort();
        __atomic_store_n(&real[f], p, __ATOMIC_RELEASE);
    }
    return p;
}

static int from_managed(void *ret)
{
    Dl_info info;
    return dladdr(ret, &info) == 0;
}

static float nudgef(int f, float r, float key)
{
    atomic_fetch_add(&calls[f], 1);
    if (!isfinite(r)) return r;
    uint32_t bits;
    memcpy(&bits, &key, sizeof bits);
    atomic_fetch_add(&nudged[f], 1);
    return nextafterf(r, (bits & 1) ? INFINITY : -INFINITY);
}

static double nudge(int f, double r, double key, int apply)
{
    atomic_fetch_add(&calls[f], 1);
    if (!apply || !isfinite(r)) return r;
    uint64_t bits;
    memcpy(&bits, &key, sizeof bits);
    atomic_fetch_add(&nudged[f], 1);
    return nextafter(r, (bits & 1) ? INFINITY : -INFINITY);
}

#define FLOAT1(name, F) float name(float x) { return nudgef(F, ((float (*)(float))next(F))(x), x); }
#define FLOAT2(name, F) float name(float y, float x) { return nudgef(F, ((float (*)(float, float))next(F))(y, x), x + y); }
#define DOUBLE1(name, F, APPLY) double name(double x) { return nudge(F, ((double (*)(double))next(F))(x), x, APPLY); }
#define DOUBLE2(name, F, APPLY) double name(double y, double x) { return nudge(F, ((double (*)(double, double))next(F))(y, x), x + y, APPLY); }

FLOAT1(sinf, SINF)
FLOAT1(cosf, COSF)
FLOAT1(tanf, TANF)
FLOAT1(atanf, ATANF)
FLOAT2(atan2f, ATAN2F)
FLOAT1(expf, EXPF)
FLOAT1(logf, LOGF)
FLOAT2(powf, POWF)
DOUBLE1(sin, SIN, 1)
DOUBLE1(cos, COS, 1)
DOUBLE1(tan, TAN, 1)
DOUBLE1(atan, ATAN, 1)
DOUBLE2(atan2, ATAN2, 1)
DOUBLE1(exp, EXP, from_managed(__builtin_return_address(0)))
DOUBLE1(log, LOG, from_managed(__builtin_return_address(0)))
DOUBLE2(pow, POW, from_managed(__builtin_return_address(0)))

void sincosf(float x, float *s, float *c)
{
    ((void (*)(float, float *, float *))next(SINCOSF))(x, s, c);
    *s = nudgef(SINCOSF, *s, x);
    *c = nudgef(SINCOSF, *c, -x);
    atomic_fetch_sub(&calls[SINCOSF], 1);
}

void sincos(double x, double *s, double *c)
{
    ((void (*)(double, double *, double *))next(SINCOS))(x, s, c);
    *s = nudge(SINCOS, *s, x, 1);
    *c = nudge(SINCOS, *c, -x, 1);
    atomic_fetch_sub(&calls[SINCOS], 1);
}

__attribute__((destructor)) static void report(void)
{
    const char *path = getenv("NUDGED_MATHS_REPORT");
    if (!path || !*path) return;
    FILE *out = fopen(path, "w");
    if (!out) return;
    for (int f = 0; f < COUNT; f++) fprintf(out, "%s %ld %ld\n", names[f], atomic_load(&calls[f]), atomic_load(&nudged[f]));
    fclose(out);
}
